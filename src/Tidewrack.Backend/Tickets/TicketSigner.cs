using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Tidewrack.Backend.Accounts;
using Tidewrack.Backend.Client;

namespace Tidewrack.Backend.Tickets;

/// <summary>
/// Issues room tickets: base64url(JSON payload) "." base64url(P-256 signature over the first part).
/// The key lives in the data folder, readable by the owner only, made on first start.
/// </summary>
public sealed class TicketSigner : IDisposable
{
    public const string Audience = "rooms";
    public const int LifetimeSeconds = 60;
    public const string KeyFileName = "ticket-key.pem";

    private readonly ECDsa _key;

    private TicketSigner(ECDsa key)
    {
        _key = key;
        PublicKeyPem = key.ExportSubjectPublicKeyInfoPem();
    }

    /// <summary>The public key as SubjectPublicKeyInfo PEM.</summary>
    public string PublicKeyPem { get; }

    /// <summary>The key in <paramref name="keyFile"/> (made there when missing), or the data folder's own.</summary>
    public static TicketSigner LoadOrCreate(string dataFolder, string? keyFile = null)
    {
        PrivateFiles.Folder(dataFolder);
        var file = keyFile is null ? Path.Combine(dataFolder, KeyFileName) : Path.GetFullPath(keyFile);
        if (keyFile is not null && Path.GetDirectoryName(file) is { Length: > 0 } folder && !Directory.Exists(folder))
            PrivateFiles.Folder(folder);
        PrivateFiles.File(file);
        var key = ECDsa.Create();
        try
        {
            if (File.Exists(file))
            {
                key.ImportFromPem(File.ReadAllText(file));
                if (key.KeySize != 256)
                    throw new CryptographicException($"The ticket key in {file} is not a P-256 key.");
            }
            else
            {
                key.GenerateKey(ECCurve.NamedCurves.nistP256);
                WritePrivate(file, key.ExportPkcs8PrivateKeyPem());
            }
            return new TicketSigner(key);
        }
        catch
        {
            key.Dispose();
            throw;
        }
    }

    /// <summary>A new object holding only the public key, for a room server in this process.</summary>
    public ECDsa CreatePublicKey()
    {
        var key = ECDsa.Create();
        key.ImportFromPem(PublicKeyPem);
        return key;
    }

    /// <param name="server">The room server the ticket is for ("srv"), which alone takes it; none for the lobby's.</param>
    public string Issue(string uid, string name, long now, string? server = null)
    {
        var payload = JsonSerializer.SerializeToUtf8Bytes(new TicketPayload(uid, name, Audience, now + LifetimeSeconds, Secrets.NewToken(), server));
        var first = Base64Url.Encode(payload);
        var signature = _key.SignData(Encoding.ASCII.GetBytes(first), HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation);
        return first + "." + Base64Url.Encode(signature);
    }

    public void Dispose() => _key.Dispose();

    private static void WritePrivate(string file, string pem)
    {
        var temporary = file + ".tmp";
        using (var stream = new FileStream(temporary, PrivateFiles.NewFile()))
        using (var writer = new StreamWriter(stream))
        {
            writer.Write(pem);
            writer.Flush();
            stream.Flush(flushToDisk: true);
        }
        File.Move(temporary, file, overwrite: false);
    }

    private sealed record TicketPayload(
        [property: System.Text.Json.Serialization.JsonPropertyName("uid")] string Uid,
        [property: System.Text.Json.Serialization.JsonPropertyName("name")] string Name,
        [property: System.Text.Json.Serialization.JsonPropertyName("aud")] string Aud,
        [property: System.Text.Json.Serialization.JsonPropertyName("exp")] long Exp,
        [property: System.Text.Json.Serialization.JsonPropertyName("jti")] string Jti,
        [property: System.Text.Json.Serialization.JsonPropertyName("srv"), System.Text.Json.Serialization.JsonIgnore(Condition = System.Text.Json.Serialization.JsonIgnoreCondition.WhenWritingNull)] string? Srv);
}
