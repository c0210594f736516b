using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Tidewrack.Rooms.Protocol;

namespace Tidewrack.Rooms.Tickets;

/// <summary>
/// Checks room tickets signed by the account service: base64url JSON payload, a dot, and an ECDSA P-256 / SHA-256
/// signature (r||s) over the payload segment's ASCII bytes. Only the public key is held here. A ticket may name the
/// room server it is for ("srv"); whether that is this server is the server's to check.
/// </summary>
public sealed class RoomTicketVerifier : IRoomTicketVerifier
{
    public const string Audience = "rooms";

    /// <summary>
    /// Clocks of the account service and of this server may differ by this much. Small: a ticket is for connecting at
    /// once, and the server remembers every ticket it took until it would be refused anyway.
    /// </summary>
    public static readonly TimeSpan ClockSkew = TimeSpan.FromSeconds(5);

    private const int MaxPayloadSegment = 1024;

    private readonly ECDsa _publicKey;
    private readonly TimeProvider _time;

    public RoomTicketVerifier(ECDsa publicKey, TimeProvider time)
    {
        _publicKey = publicKey ?? throw new ArgumentNullException(nameof(publicKey));
        _time = time ?? throw new ArgumentNullException(nameof(time));
    }

    /// <summary>Reads a SubjectPublicKeyInfo PEM, as the account service serves it.</summary>
    public static RoomTicketVerifier FromPublicKeyPem(string pem, TimeProvider time)
    {
        var key = ECDsa.Create();
        key.ImportFromPem(pem);
        return new RoomTicketVerifier(key, time);
    }

    public TicketCheck Verify(string ticket)
    {
        ArgumentNullException.ThrowIfNull(ticket);
        var dot = ticket.IndexOf('.', StringComparison.Ordinal);
        if (dot <= 0 || dot > MaxPayloadSegment || ticket.IndexOf('.', dot + 1) >= 0)
        {
            return TicketCheck.Refused(CloseReason.TicketMalformed);
        }
        var payloadSegment = ticket.AsSpan(0, dot);
        var signatureSegment = ticket.AsSpan(dot + 1);

        if (!TryDecode(payloadSegment, out var payload) || !TryDecode(signatureSegment, out var signature) || signature.Length != 64)
        {
            return TicketCheck.Refused(CloseReason.TicketMalformed);
        }
        if (!Ascii.IsValid(payloadSegment))
        {
            return TicketCheck.Refused(CloseReason.TicketMalformed);
        }
        var signed = Encoding.ASCII.GetBytes(payloadSegment.ToString());
        if (!_publicKey.VerifyData(signed, signature, HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation))
        {
            return TicketCheck.Refused(CloseReason.TicketBadSignature);
        }
        return ReadPayload(payload, signatureSegment);
    }

    private TicketCheck ReadPayload(byte[] payload, ReadOnlySpan<char> signatureSegment)
    {
        string? uid = null;
        string? id = null;
        string? name = null;
        string? audience = null;
        string? server = null;
        long? expires = null;
        try
        {
            using var document = JsonDocument.Parse(payload, new JsonDocumentOptions { MaxDepth = 4 });
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                return TicketCheck.Refused(CloseReason.TicketMalformed);
            }
            foreach (var property in document.RootElement.EnumerateObject())
            {
                switch (property.Name)
                {
                    case "uid" when property.Value.ValueKind == JsonValueKind.String:
                        uid = property.Value.GetString();
                        break;
                    case "name" when property.Value.ValueKind == JsonValueKind.String:
                        name = property.Value.GetString();
                        break;
                    case "aud" when property.Value.ValueKind == JsonValueKind.String:
                        audience = property.Value.GetString();
                        break;
                    case "exp" when property.Value.ValueKind == JsonValueKind.Number && property.Value.TryGetInt64(out var exp):
                        expires = exp;
                        break;
                    case "jti" when property.Value.ValueKind == JsonValueKind.String:
                        id = property.Value.GetString();
                        break;
                    case "srv" when property.Value.ValueKind == JsonValueKind.String:
                        server = property.Value.GetString();
                        break;
                }
            }
        }
        catch (JsonException)
        {
            return TicketCheck.Refused(CloseReason.TicketMalformed);
        }

        if (string.IsNullOrEmpty(uid) || uid.Length > Limits.AccountIdLength || name is null || expires is null || server?.Length > Limits.ServerIdLength)
        {
            return TicketCheck.Refused(CloseReason.TicketMalformed);
        }
        if (!string.Equals(audience, Audience, StringComparison.Ordinal))
        {
            return TicketCheck.Refused(CloseReason.TicketWrongAudience);
        }
        var now = _time.GetUtcNow().ToUnixTimeSeconds();
        var validUntil = expires.Value + (long)ClockSkew.TotalSeconds;
        if (now > validUntil)
        {
            return TicketCheck.Refused(CloseReason.TicketExpired);
        }
        var nickname = name.Length > Limits.NicknameLength ? name[..Limits.NicknameLength] : name;
        // A ticket without its own id is told apart by its signature, which differs for every signing.
        var ticketId = string.IsNullOrEmpty(id) || id.Length > Limits.AccountIdLength ? "sig:" + signatureSegment.ToString() : "jti:" + id;
        return TicketCheck.Valid(new TicketIdentity(uid, nickname) { Server = server ?? "" }, ticketId, validUntil);
    }

    private static bool TryDecode(ReadOnlySpan<char> segment, out byte[] bytes)
    {
        bytes = [];
        if (segment.IsEmpty || !Base64Url.IsValid(segment, out var length))
        {
            return false;
        }
        bytes = new byte[length];
        return Base64Url.TryDecodeFromChars(segment, bytes, out var written) && written == length;
    }
}
