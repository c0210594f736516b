namespace Tidewrack.Backend.Storage;

/// <summary>A signed-in session. Only hashes of the bearer and refresh tokens are kept.</summary>
public sealed record SessionRecord(
    string Id,
    string AccountId,
    string TokenHash,
    long TokenExpires,
    string RefreshHash,
    long RefreshExpires);
