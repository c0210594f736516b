namespace Tidewrack.Game.Platform.Network;

/// <summary>Where the game gets the short-lived ticket it connects to the room service with.</summary>
public interface IRoomTicketSource
{
    Task<string> GetTicketAsync();
}
