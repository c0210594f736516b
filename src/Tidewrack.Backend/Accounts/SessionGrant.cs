namespace Tidewrack.Backend.Accounts;

/// <summary>What a successful sign-in hands out.</summary>
public sealed record SessionGrant(string Uid, string DisplayName, string Token, string RefreshToken, long ExpiresIn);
