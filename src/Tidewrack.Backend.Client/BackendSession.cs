using System.Text.Json.Serialization;

namespace Tidewrack.Backend.Client;

/// <summary>A signed-in session as the service handed it out.</summary>
public sealed record BackendSession(
    [property: JsonPropertyName("uid")] string Uid,
    [property: JsonPropertyName("displayName")] string DisplayName,
    [property: JsonPropertyName("token")] string Token,
    [property: JsonPropertyName("refreshToken")] string RefreshToken,
    [property: JsonPropertyName("expiresIn")] long ExpiresIn);
