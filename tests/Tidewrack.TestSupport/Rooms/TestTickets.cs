/*
 * Makes signed room tickets from a key pair created for each instance, along with a verifier that
 * holds only the public half. Issue builds the claims and SignRaw signs them; both expiry and
 * checking use the clock passed in.
 */
using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Tidewrack.Rooms.Tickets;

namespace Tidewrack.TestSupport.Rooms;

/// <summary>Issues room tickets the way the account service does, with a key of its own.</summary>
public sealed class TestTickets : IDisposable
{
    private readonly ECDsa _key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
    private readonly TimeProvider _time;

    public TestTickets(TimeProvider time)
    {
        _time = time;
        PublicKey = ECDsa.Create();
        PublicKey.ImportSubjectPublicKeyInfo(_key.ExportSubjectPublicKeyInfo(), out _);
        Verifier = new RoomTicketVerifier(PublicKey, time);
    }

    public ECDsa PublicKey { get; }

    public RoomTicketVerifier Verifier { get; }

    public string Issue(string uid, string name, string audience = "rooms", TimeSpan? expiresIn = null)
    {
        // Cut to whole seconds of the given clock; a negative expiresIn gives a ticket that has
        // already expired.
        var exp = _time.GetUtcNow().Add(expiresIn ?? TimeSpan.FromSeconds(60)).ToUnixTimeSeconds();
        var json = JsonSerializer.Serialize(new Dictionary<string, object>
        {
            ["uid"] = uid,
            ["name"] = name,
            ["aud"] = audience,
            ["exp"] = exp,
            ["jti"] = Guid.NewGuid().ToString("N"),
        });
        return SignRaw(json);
    }

    /// <summary>
    /// Signs any text, so a test can give a malformed payload a valid signature.
    /// </summary>
    public string SignRaw(string payloadJson)
    {
        var seg1 = Base64Url.EncodeToString(Encoding.UTF8.GetBytes(payloadJson));
        // The signature covers the encoded segment, not the JSON, and is the fixed 64 bytes of r
        // then s for P-256.
        var signature = _key.SignData(Encoding.ASCII.GetBytes(seg1), HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation);
        return seg1 + "." + Base64Url.EncodeToString(signature);
    }

    public void Dispose()
    {
        _key.Dispose();
        PublicKey.Dispose();
    }
}
