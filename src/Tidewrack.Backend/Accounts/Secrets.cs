using System.Security.Cryptography;
using System.Text;
using Tidewrack.Backend.Client;

namespace Tidewrack.Backend.Accounts;

/// <summary>Random tokens and ids, and the hashes under which tokens are stored.</summary>
public static class Secrets
{
    /// <summary>A fresh random token of 32 bytes, base64url without padding.</summary>
    public static string NewToken() => Base64Url.Encode(RandomNumberGenerator.GetBytes(32));

    /// <summary>A fresh random id of 16 bytes as lower-case hex (safe as a path segment).</summary>
    public static string NewId() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));

    /// <summary>What the store keeps of a token: its SHA-256, so a copy of the database signs no one in.</summary>
    public static string HashToken(string token) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(token)));
}
