using System.Text.Json.Serialization;

namespace Tidewrack.Game.Account;

/// <summary>The player record stored at players/uid: three strings, in this order.</summary>
public sealed record Player(
    [property: JsonPropertyName("nickname")] string nickname,
    [property: JsonPropertyName("token")] string token,
    [property: JsonPropertyName("dataTime")] string dataTime);
