namespace Tidewrack.Game.Scene;

/// <summary>A chest block: the action button opens and closes it.</summary>
public interface IChest
{
    /// <summary>Opens or closes the chest on every peer; true when it is open now.</summary>
    bool ChestSwitch();
}
