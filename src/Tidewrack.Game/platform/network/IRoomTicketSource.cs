namespace Tidewrack.Game.Platform.Network;

/// <summary>Where the game gets the short-lived ticket it connects to the room service with.</summary>
public interface IRoomTicketSource
{
    /// <summary>A ticket for the room server the game connects to first, where the lobby is.</summary>
    Task<string> GetTicketAsync();

    /// <summary>A ticket that only the named room server takes (one of several behind the lobby).</summary>
    Task<string> GetTicketForAsync(string server) => GetTicketAsync();
}
