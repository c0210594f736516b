using Tidewrack.Engine.Input;
using Tidewrack.Engine.Objects;
using Tidewrack.Engine.UI;

namespace Tidewrack.Game.Inventory;

/// <summary>
/// With --debug only: Y puts the sea's tools into the inventory (an axe, a spear, the gun with bullets and a rod), for
/// trying the shark and fishing out without hooking and levelling up for them first (the gun needs level 22).
/// </summary>
public sealed class ToolKitKey : Component
{
    public static readonly IReadOnlyList<(string Item, int Count)> Kit = [("Axe1", 1), ("Spear1", 1), ("Gun", 1), ("Bullets", 20), ("Rog", 1)];

    public Key key = Key.Y;

    public Inventory? inventory;

    private UiEventSystem? _ui;

    protected override void Wake() => _ui = UiSystem.Of(Runtime).Events;

    protected override void Tick()
    {
        if (inventory is not { IsRestored: true } || _ui?.IsTyping == true || !Player.PlayerDebugKeys.AreOn(Runtime) || !Runtime.Input.WasKeyPressed(key))
        {
            return;
        }

        foreach (var (item, count) in Kit)
        {
            inventory.TakeItem(item, count);
        }
    }
}
