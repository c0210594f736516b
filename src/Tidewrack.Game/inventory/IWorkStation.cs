namespace Tidewrack.Game.Inventory;

/// <summary>
/// A block the action button puts something into or takes something out of: a work station, a planter or a palm
/// (whose growing flag is its <see cref="ImWorking"/>). It sits on the block above the interaction volume.
/// </summary>
public interface IWorkStation
{
    /// <summary>The block holds an input (working, ready or finished).</summary>
    bool ImWorking { get; }

    /// <summary>From 0 (empty) to just above 1 (ready).</summary>
    float WorkProgress { get; }

    /// <summary>Starts the block (true) or empties it after its product was taken (false).</summary>
    void SwitchState(bool switcher);
}
