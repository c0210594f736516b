using Tidewrack.Engine.Input;
using Tidewrack.Engine.Objects;
using Tidewrack.Engine.UI;
using Tidewrack.Game.Inventory;

namespace Tidewrack.Game.Hud;

/// <summary>
/// The inventory's desktop keys: I opens and closes the inventory panel (the mouse works it), C the crafting panel,
/// 1 to 5 tap the items in the quick slots and the wheel goes through the filled ones. Nothing answers while a text
/// field has the keyboard, while the player is dead or while the game menu is open; the wheel rests while a panel is
/// open and while building, which turns blocks with it.
/// </summary>
public sealed class InventoryKeys : Component
{
    public static readonly Key[] QuickKeys = [Key.Digit1, Key.Digit2, Key.Digit3, Key.Digit4, Key.Digit5];

    public Key panelKey = Key.I;
    public Key craftingKey = Key.C;

    /// <summary>With --debug only: what a few barrels and a catch would give, for trying crafting and the item actions out.</summary>
    public Key lootKey = Key.U;

    public static readonly IReadOnlyList<(string Name, int Count)> Loot =
    [
        ("Leaves", 20), ("Rope", 10), ("Scrap", 10), ("Wood", 10), ("Log", 6), ("Skin", 4), ("Seed", 2), ("Potato", 2),
        ("FishCooked", 2), ("BobNormal", 1), ("Bob", 1),
    ];
    public PlayerUI? playerUI;
    public Inventory.Inventory? inventory;

    // Run-time state.
    public int wheelSlot = -1;

    private GameMenu? _menu;
    private UiEventSystem _ui = null!;

    protected override void Wake() => _ui = UiSystem.Of(Runtime).Events;

    protected override void Begin() => _menu = Runtime.Objects.FindComponent<GameMenu>();

    protected override void Tick()
    {
        var input = Runtime.Input;
        if (_ui.IsTyping || playerUI?.playerStats is not { isDeath: false } || inventory is not { IsRestored: true } store
            || _menu is { IsOpen: true })
        {
            return;
        }

        if (input.WasKeyPressed(lootKey) && Player.PlayerDebugKeys.AreOn(Runtime))
        {
            foreach (var (name, count) in Loot)
            {
                store.TakeItem(name, count);
            }
        }

        if (input.WasKeyPressed(panelKey))
        {
            playerUI.ShowInventory();
        }
        else if (input.WasKeyPressed(craftingKey))
        {
            playerUI.ShowCrafting();
        }

        for (var i = 0; i < QuickKeys.Length && i < store.slots.Count; i++)
        {
            if (input.WasKeyPressed(QuickKeys[i]) && store.slots[i].Held is { } item)
            {
                wheelSlot = i;
                item.Click(1);
            }
        }

        if (input.Wheel != 0f && !playerUI.IsAnyPanelOpen && !store.IsBuilding && !_ui.IsPointerOverUi())
        {
            Cycle(store, input.Wheel < 0f ? 1 : -1);
        }
    }

    /// <summary>The next filled quick slot in the wheel's direction, whose item is tapped.</summary>
    private void Cycle(Inventory.Inventory store, int direction)
    {
        var count = Math.Min(Item.QuickSlots, store.slots.Count);
        var from = wheelSlot < 0 ? (direction > 0 ? -1 : 0) : wheelSlot;
        for (var step = 1; step <= count; step++)
        {
            var i = (((from + (direction * step)) % count) + count) % count;
            if (store.slots[i].Held is { } item)
            {
                wheelSlot = i;
                item.Click(1);
                return;
            }
        }
    }
}
