using System.Text.Json;

namespace Tidewrack.Backend.Api;

/// <summary>JSON conventions of the API: camelCase names, case-insensitive on the way in.</summary>
internal static class ApiJson
{
    public static readonly JsonSerializerOptions Options = new(JsonSerializerDefaults.Web);
}
