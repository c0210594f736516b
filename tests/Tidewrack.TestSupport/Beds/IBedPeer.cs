namespace Tidewrack.TestSupport.Beds;

/// <summary>Something on a <see cref="RoomBed"/>'s network that takes its turn each frame: a room client or a game.</summary>
public interface IBedPeer
{
    /// <summary>
    /// Takes this peer's turn: a frame of <paramref name="seconds"/> of game time, after the server's. A turn of no time
    /// (a <see cref="RoomBed.Pump"/>) only lets messages through.
    /// </summary>
    void Frame(double seconds);
}
