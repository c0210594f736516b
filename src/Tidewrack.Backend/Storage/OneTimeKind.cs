namespace Tidewrack.Backend.Storage;

/// <summary>Kinds of single-use secrets the store keeps (by hash) until used or expired.</summary>
public enum OneTimeKind
{
    PasswordReset = 1,
    DeviceChallenge = 2,
}
