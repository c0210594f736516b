using Tidewrack.Engine.Input;
using Tidewrack.Engine.Objects;
using Tidewrack.Engine.UI;
using Tidewrack.Game.Inventory;

namespace Tidewrack.Game.Hud;

/// <summary>
/// The inventory's desktop keys: I opens and closes the inventory panel (the mouse works it), 1 to 5 tap the items in
/// the quick slots. Nothing answers while a text field has the keyboard or while the player is dead.
/// </summary>
public sealed class InventoryKeys : Component
{
    public static readonly Key[] QuickKeys = [Key.Digit1, Key.Digit2, Key.Digit3, Key.Digit4, Key.Digit5];

    public Key panelKey = Key.I;
    public PlayerUI? playerUI;
    public Inventory.Inventory? inventory;

    protected override void Tick()
    {
        var input = Runtime.Input;
        if (UiSystem.Of(Runtime).Events.IsTyping || playerUI?.playerStats is not { isDeath: false } || inventory is not { IsRestored: true } store)
        {
            return;
        }

        if (input.WasKeyPressed(panelKey))
        {
            playerUI.ShowInventory();
        }

        for (var i = 0; i < QuickKeys.Length && i < store.slots.Count; i++)
        {
            if (input.WasKeyPressed(QuickKeys[i]) && store.slots[i].Held is { } item)
            {
                item.Click(1);
            }
        }
    }
}
