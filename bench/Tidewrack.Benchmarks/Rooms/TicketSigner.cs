/*
 * Builds short-lived tickets of the form payload.signature, both parts in Base64Url, signed with
 * the key passed in.
 */
using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Tidewrack.Benchmarks.Rooms;

/// <summary>Signs room tickets as the account service does, for the load's players.</summary>
internal sealed class TicketSigner(ECDsa key)
{
    public string Issue(string uid)
    {
        var payload = JsonSerializer.Serialize(new Dictionary<string, object>
        {
            ["uid"] = uid,
            ["name"] = uid,
            ["aud"] = "rooms",
            ["exp"] = DateTimeOffset.UtcNow.AddMinutes(5).ToUnixTimeSeconds(),
            ["jti"] = Guid.NewGuid().ToString("N"),
        });
        var seg1 = Base64Url.EncodeToString(Encoding.UTF8.GetBytes(payload));
        // Signs the encoded text, not the raw JSON, and in fixed-length form: 64 bytes for a P-256
        // key, where DER would vary.
        var signature = key.SignData(Encoding.ASCII.GetBytes(seg1), HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation);
        return seg1 + "." + Base64Url.EncodeToString(signature);
    }
}
