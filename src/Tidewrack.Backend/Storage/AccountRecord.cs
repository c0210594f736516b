namespace Tidewrack.Backend.Storage;

/// <summary>One account as stored. Either an e-mail with a password hash or a device key (or both) identify it.</summary>
public sealed record AccountRecord(
    string Id,
    string? Email,
    string? EmailKey,
    string? PasswordHash,
    string DisplayName,
    string? DeviceKey,
    long CreatedAt);
