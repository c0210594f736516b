namespace Tidewrack.Game.Sea;

/// <summary>Where a caught fish goes: the fisher's inventory.</summary>
public interface IFishCatch
{
    void TakeItem(string tag, int count);
}
