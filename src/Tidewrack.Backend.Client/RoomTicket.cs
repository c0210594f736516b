using System.Text.Json.Serialization;

namespace Tidewrack.Backend.Client;

/// <summary>A signed ticket the room service accepts as proof of the account.</summary>
public sealed record RoomTicket(
    [property: JsonPropertyName("ticket")] string Ticket,
    [property: JsonPropertyName("expiresIn")] int ExpiresIn);
