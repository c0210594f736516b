/*
 * Checks how the inventory's values behave when set and when equipment is worn: setters hold them
 * within their range and refresh the HUD texts, and putting a piece on or losing it changes the
 * defence. Tests share the bed attached in the constructor, which is new for each case. Those that
 * need another hero or a stored inventory build a bed of their own, because such state has to be
 * there before the item is taken or the player is attached.
 */
using Tidewrack.Game.Inventory;
using Tidewrack.Game.Tests.Support;

namespace Tidewrack.Game.Tests.Inventory;

/// <summary>Level and experience, the equipment bonuses with their texts, and equipping.</summary>
public sealed class InventoryBonusTests : IDisposable
{
    private readonly InventoryBed _bed = new();

    public InventoryBonusTests() => _bed.Attach(stored: null);

    public void Dispose() => _bed.Dispose();

    private global::Tidewrack.Game.Inventory.Inventory Inventory => _bed.Inventory;

    [Fact]
    public void Experience_99_plus_5_is_the_next_level_at_0_not_4()
    {
        var levels = new List<int>();
        Inventory.OnLevelChanged += levels.Add;
        _bed.Act(() =>
        {
            Inventory.Exp = 99f;
            Inventory.Exp += 5f;
        });

        // 99 + 5 makes 104, which passes 100: the level rises by one and the surplus 4 is dropped.
        // The event must have come once, with the new level.
        Assert.Equal((2, 0f), (Inventory.Level, Inventory.Exp));
        Assert.Equal("2 lvl", Inventory.currentLevel!.Text);
        Assert.Equal(0f, Inventory.experienceLevel!.FillAmount);
        Assert.Equal([2], levels);

        // 250 is worth one level as well, from 2 to 3, since the surplus is not carried on.
        _bed.Act(() => Inventory.Exp = 250f);
        Assert.Equal((3, 0f), (Inventory.Level, Inventory.Exp));
    }

    [Theory]
    [InlineData(120f, 100f, "100.0%")]
    [InlineData(12.34f, 12.34f, "12.3%")]
    [InlineData(-8f, 0f, "0.0%")]
    public void Defence_is_held_within_0_to_100_and_shown_with_one_decimal(float set, float stored, string shown)
    {
        _bed.Act(() => Inventory.DefenceValue = set);
        // Only the text is rounded: 12.34 stays whole in the value and reads 12.3%. The bounds act
        // on the value itself, so 120 is stored as 100 and -8 as 0.
        Assert.Equal(stored, Inventory.DefenceValue);
        Assert.Equal("Defence: " + shown, Inventory.defenceText!.Text);
    }

    [Theory]
    [InlineData(-3f, 0f)]
    [InlineData(45.5f, 45.5f)]
    [InlineData(95f, 90f)]
    public void Each_regeneration_value_is_held_within_0_to_90(float set, float stored)
    {
        _bed.Act(() =>
        {
            Inventory.ThirstRegenerationValue = set;
            Inventory.HungryRegenerationValue = set;
            Inventory.HealthRegenerationValue = set;
        });

        Assert.Equal((stored, stored, stored), (Inventory.ThirstRegenerationValue, Inventory.HungryRegenerationValue, Inventory.HealthRegenerationValue));
        // The upper bound is 90 here, not 100 as for defence. The invariant culture keeps the
        // decimal point the same on any machine.
        Assert.EndsWith(stored.ToString("f1", System.Globalization.CultureInfo.InvariantCulture) + "%", Inventory.healthRegenerationText!.Text, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(0, "Woman")]
    [InlineData(1, "Man")]
    public void A_unisex_item_is_made_for_the_players_own_hero(int hero, string type)
    {
        using var bed = new InventoryBed();
        bed.Attach(stored: null);
        // The hero is set before the hat is taken, because the type is settled on the stack while
        // the record itself stays Unisex.
        bed.Inventory.characterTypeId = hero;
        bed.Act(() => bed.Inventory.TakeItem("Hat", 1, 80f));

        Assert.Equal(CharacterType.Unisex, bed.Record("Hat").characterType);
        Assert.Equal(type, bed.Stack("Hat").CharType.ToString());
        // A type that is not Unisex passes through unchanged, even when the hero is the man.
        Assert.Equal(CharacterType.Woman, bed.Inventory.CharacterOf(CharacterType.Woman));
    }

    [Fact]
    public void A_tap_on_equipment_in_a_quick_slot_puts_it_on_and_a_second_piece_takes_the_first_ones_place()
    {
        _bed.Act(() =>
        {
            Inventory.TakeItem("Hat", 1, 90f);
            Inventory.TakeItem("Helmet", 1, 70f);
        });
        var hat = _bed.Stack("Hat");
        var helmet = _bed.Stack("Helmet");
        var head = _bed.Slots.Single(s => s.type == SlotType.Head);
        Assert.Equal(1, hat.ItemSlot);

        _bed.Act(() => hat.Click(1));
        Assert.Same(hat, head.Held);
        Assert.True(hat.IsEquiped);
        // The stored record has to follow the move, or a restore would put the hat back into the
        // quick slot.
        Assert.Equal(head.index, Inventory.data.db_items[hat.ItemDB].slot_id);
        Assert.Equal(_bed.Record("Hat").defenceBonus, Inventory.DefenceValue);

        // The pieces swap: the helmet leaves slot 2 for the head, and the hat goes to slot 2
        // rather than back to slot 1.
        _bed.Act(() => helmet.Click(1));
        Assert.Same(helmet, head.Held);
        Assert.Equal(2, hat.ItemSlot);
        Assert.Same(hat, _bed.Slots[2].Held);
        Assert.False(hat.IsEquiped);
        Assert.True(hat.icon!.Enabled);
        // The helmet's bonus alone, held to 100; had the hat's stayed, the sum would be higher.
        Assert.Equal(Math.Min(100f, _bed.Record("Helmet").defenceBonus), Inventory.DefenceValue, 4);

        // An equipped item in its slot takes no double click.
        _bed.Act(() => helmet.Click(2));
        Assert.Same(helmet, head.Held);
    }

    [Fact]
    public void Equipment_that_leaves_the_inventory_takes_its_bonuses_with_it()
    {
        _bed.Act(() => Inventory.TakeItem("Helmet", 1, 70f));
        _bed.Act(() => Inventory.Equip(_bed.Stack("Helmet")));
        Assert.True(Inventory.DefenceValue > 0f);

        // Wear at 0 removes the helmet from the inventory without it being taken off first, and
        // its bonus must go all the same.
        _bed.Act(() => _bed.Stack("Helmet").ItemDeterioration = 0f);
        Assert.Equal(0f, Inventory.DefenceValue);
    }

    [Fact]
    public void Equipment_restored_in_its_slot_is_worn_again_and_anything_else_there_is_not()
    {
        // Slot indices and item ids are read from the shared bed, so the stored text below fits
        // the catalogue without fixed numbers.
        var head = _bed.Slots.Single(s => s.type == SlotType.Head).index;
        var face = _bed.Slots.Single(s => s.type == SlotType.Face).index;
        var helmet = _bed.Record("Helmet");
        var axe = _bed.Record("Axe1");
        using var bed = new InventoryBed();
        bed.Runtime.Settings.SetInt("HP", 1);
        bed.Attach($$"""{"db_items":[{"slot_id":{{head}},"item_id":{{helmet.itemId}},"item_count":1,"item_deterioration":50},{"slot_id":{{face}},"item_id":{{axe.itemId}},"item_count":1,"item_deterioration":50}]}""");

        Assert.True(bed.Stack("Helmet").IsEquiped);
        // The axe keeps its place in the face slot but is not worn: its icon shows and the defence
        // comes from the helmet alone.
        Assert.False(bed.Stack("Axe1").IsEquiped);
        Assert.True(bed.Stack("Axe1").icon!.Enabled);
        Assert.Equal(Math.Min(100f, helmet.defenceBonus), bed.Inventory.DefenceValue, 4);
    }
}
