namespace Tidewrack.Game.Inventory;

/// <summary>The HUD as the inventory's actions reach it: lying down hides its parts, waking shows them again.</summary>
public interface IInventoryScreen
{
    void HideUI(bool b);
}
