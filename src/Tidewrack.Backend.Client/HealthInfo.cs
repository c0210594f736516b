using System.Text.Json.Serialization;

namespace Tidewrack.Backend.Client;

/// <summary>The dependency check's answer.</summary>
public sealed record HealthInfo(
    [property: JsonPropertyName("status")] string Status,
    [property: JsonPropertyName("version")] string Version,
    [property: JsonPropertyName("api")] int Api)
{
    /// <summary>True when the service is up and speaks this client's API version.</summary>
    public bool IsCompatible => Status == "ok" && Api == BackendClient.ApiMajor;
}
