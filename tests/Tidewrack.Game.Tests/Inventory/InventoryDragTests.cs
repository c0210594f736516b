/*
 * Plays pointer drags against an inventory in a test bed and checks four views of the result: the
 * slot's held item, the item's own slot and worn flag, the defence total, and the record entry.
 * The constructor gives the same starting stacks to each test. DragOnto then runs one whole drag,
 * from BeginDrag through an optional Drop to EndDrag, inside a single Act. The tests differ in the
 * target slot, and so in whether the move is taken, refused or turned into a swap.
 */
using Tidewrack.Game.Inventory;
using Tidewrack.Game.Tests.Support;

namespace Tidewrack.Game.Tests.Inventory;

/// <summary>Moving items between slots with the pointer: equipping and taking off by dragging, and what goes back.</summary>
public sealed class InventoryDragTests : IDisposable
{
    private readonly InventoryBed _bed = new();

    public InventoryDragTests()
    {
        // Attaching comes first because it puts the starter Hook1 into slot 0. The four items
        // below then fill slots 1 to 4 in order: Log, Helmet, Hat, Shirt.
        _bed.Attach(stored: null);
        _bed.Act(() =>
        {
            Inventory.TakeItem("Log", 3);
            Inventory.TakeItem("Helmet", 1, 80f);
            Inventory.TakeItem("Hat", 1, 70f);
            Inventory.TakeItem("Shirt", 1, 60f);
        });
    }

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// The type needs its global:: name because a bare Inventory would bind to the enclosing test
    /// namespace of that name.
    /// </summary>
    private global::Tidewrack.Game.Inventory.Inventory Inventory => _bed.Inventory;

    private Slot Head => _bed.Slots.Single(s => s.type == SlotType.Head);

    /// <summary>Drags the item and lets it go over the slot (null: over nothing that takes it).</summary>
    private void DragOnto(Item item, Slot? slot) => _bed.Act(() =>
    {
        Inventory.BeginDrag(item);
        if (slot is not null)
        {
            Inventory.Drop(slot);
        }

        // EndDrag runs after a taken drop, a refused one and none at all, so it must leave a
        // placed item alone and send any other home.
        Inventory.EndDrag(item);
    });

    [Fact]
    public void Dragging_a_piece_onto_its_equipment_slot_wears_it_and_back_where_it_was_changes_nothing()
    {
        var helmet = _bed.Stack("Helmet");
        DragOnto(helmet, Head);
        Assert.Same(helmet, Head.Held);
        Assert.True(helmet.IsEquiped);
        var defence = Inventory.DefenceValue;
        Assert.True(defence > 0f);

        // The second drag starts and ends on the head slot. The defence bonus must neither be
        // added twice nor lost.
        DragOnto(helmet, Head);
        Assert.Equal(defence, Inventory.DefenceValue);
        Assert.Same(helmet, Head.Held);
        Assert.Equal(Head.index, Inventory.data.db_items[helmet.ItemDB].slot_id);
    }

    [Fact]
    public void A_shirt_onto_the_head_slot_or_a_log_onto_any_equipment_slot_stays_where_it_was()
    {
        var shirt = _bed.Stack("Shirt");
        var log = _bed.Stack("Log");
        // The slots are noted before the drags, because ItemSlot would show the new place if a
        // refused item had moved after all.
        var (shirtSlot, logSlot) = (shirt.ItemSlot, log.ItemSlot);

        DragOnto(shirt, Head);
        DragOnto(log, _bed.Slots.Single(s => s.type == SlotType.Body));

        Assert.Equal((shirtSlot, logSlot), (shirt.ItemSlot, log.ItemSlot));
        Assert.Same(shirt, _bed.Slots[shirtSlot].Held);
        Assert.Same(log, _bed.Slots[logSlot].Held);
        Assert.Equal(0f, Inventory.DefenceValue);
    }

    [Fact]
    public void A_worn_helmet_onto_a_log_stays_worn_and_onto_another_piece_of_its_kind_swaps_the_bonuses()
    {
        var helmet = _bed.Stack("Helmet");
        var hat = _bed.Stack("Hat");
        var log = _bed.Stack("Log");
        DragOnto(helmet, Head);

        // The log cannot be worn on the head, so trading places would put it where it does not
        // belong. The whole move is refused and the helmet stays on.
        DragOnto(helmet, _bed.Slots[log.ItemSlot]);
        Assert.Same(helmet, Head.Held);
        Assert.True(helmet.IsEquiped);

        var hatSlot = hat.ItemSlot;
        DragOnto(helmet, _bed.Slots[hatSlot]);
        Assert.Same(hat, Head.Held);
        Assert.Same(helmet, _bed.Slots[hatSlot].Held);
        Assert.True(hat.IsEquiped);
        Assert.False(helmet.IsEquiped);
        // After the swap the total holds the hat's bonus alone, with the helmet's taken off again.
        // The expected value is capped at 100, and four decimals leave room for float rounding.
        Assert.Equal(Math.Min(100f, _bed.Record("Hat").defenceBonus), Inventory.DefenceValue, 4);
    }

    [Fact]
    public void An_equipment_slot_shows_the_piece_worn_there_and_its_faint_kind_once_it_is_taken_off()
    {
        var helmet = _bed.Stack("Helmet");
        var home = helmet.ItemSlot;
        // The sign's sprite is kept from before anything is worn, so the last part can show that
        // the very same one returns.
        var empty = Head.sign!.Sprite;
        Assert.NotNull(empty);
        _bed.Act(() => _bed.Ui.ShowInventory());

        DragOnto(helmet, Head);
        _bed.Step();
        Assert.Same(helmet.ItemIcon, Head.sign.Sprite);
        Assert.Equal(Engine.Drawing.Colour.White, Head.sign.Colour);

        DragOnto(helmet, _bed.Slots[home]);
        _bed.Step();
        Assert.Same(empty, Head.sign.Sprite);
        Assert.Equal(Slot.EmptySignColour, Head.sign.Colour);
    }

    [Fact]
    public void A_backpack_item_let_go_over_nothing_goes_back_and_a_stack_in_the_quick_bar_needs_a_world_to_drop_into()
    {
        var log = _bed.Stack("Log");
        // Wearing the shirt moves it without using it up, so it still counts among the five items
        // at the end.
        _bed.Act(() => Inventory.Equip(_bed.Stack("Shirt")));
        var from = log.ItemSlot;
        DragOnto(log, null);
        Assert.Same(log, _bed.Slots[from].Held);

        // The hook sits in the first quick slot: without a world to drop it into it goes home whole.
        var hook = _bed.Stack("Hook1");
        DragOnto(hook, null);
        Assert.Same(hook, _bed.Slots[0].Held);
        Assert.Equal(5, Inventory.items.Count);
    }

    [Fact]
    public void Two_backpack_items_trade_places()
    {
        var log = _bed.Stack("Log");
        var shirt = _bed.Stack("Shirt");
        var (logSlot, shirtSlot) = (log.ItemSlot, shirt.ItemSlot);

        DragOnto(log, _bed.Slots[shirtSlot]);

        Assert.Equal((shirtSlot, logSlot), (log.ItemSlot, shirt.ItemSlot));
        // With the log starting in slot 1 and the shirt in slot 4, the expected pairs are (1,
        // Shirt) and (4, Log).
        Assert.Equal([(logSlot, "Shirt"), (shirtSlot, "Log")], new[] { logSlot, shirtSlot }.Select(s => (s, _bed.Slots[s].Held!.ItemName)));
        // ItemDB is the stack's position in the record's list, not its slot. The trade has to
        // reach the entry's slot_id too, or a restore would undo it.
        Assert.Equal(shirtSlot, Inventory.data.db_items[log.ItemDB].slot_id);
    }
}
