namespace Tidewrack.Game.Scene;

/// <summary>
/// What the action button asks of a block it puts something into or takes something out of: a work station, a planter
/// or a palm (whose growing flag is its <see cref="ImWorking"/>). It sits on the block, above the interaction volume.
/// It lives here, below the stations, the sea's planters and the inventory's action button, so that each can reach it.
/// </summary>
public interface IWorkStation
{
    /// <summary>The block holds an input (working, ready or finished).</summary>
    bool ImWorking { get; }

    /// <summary>From 0 (empty) to just above 1 (ready).</summary>
    float WorkProgress { get; }

    /// <summary>Starts the block (true) or empties it after its product was taken (false); a start on a busy block or a take from one that is not done changes nothing.</summary>
    void SwitchState(bool switcher);
}
