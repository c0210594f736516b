namespace Tidewrack.Backend.Api;

// The bodies the API reads. Every field may be missing; the services check them.
internal sealed record RegisterRequest(string? Email, string? Password, string? DisplayName);

internal sealed record SignInRequest(string? Email, string? Password);

internal sealed record RefreshRequest(string? RefreshToken);

internal sealed record DisplayNameRequest(string? DisplayName);

internal sealed record ResetRequest(string? Email);

internal sealed record ResetCompleteRequest(string? Token, string? Password);

internal sealed record DeviceChallengeRequest(string? PublicKey);

internal sealed record DeviceSignInRequest(string? PublicKey, string? Challenge, string? Signature, string? DisplayName);
