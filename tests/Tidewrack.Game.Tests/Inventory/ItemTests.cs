/*
 * Exercises a single item element without an inventory around it. The constructor builds the
 * element in a slot on a canvas and then writes each of its events into `_raised` as a word, in
 * order. Tests change a property or call `Click`, then compare that list and the state of the
 * label, icon and wear bar.
 */
using Tidewrack.Engine.Core;
using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.UI;
using Tidewrack.Game.Inventory;

namespace Tidewrack.Game.Tests.Inventory;

/// <summary>One stack's element: its count, wear bar and the routing of its clicks and drags.</summary>
public sealed class ItemTests : IDisposable
{
    private readonly GameRuntime _runtime = new(new RuntimeOptions { LogToStandardError = false });
    private readonly Item _item;
    private readonly List<string> _raised = [];

    public ItemTests()
    {
        // The UI objects are created with the runtime entered; the tests themselves work on the
        // item after that scope has closed.
        using (_runtime.Enter())
        {
            var canvas = Ui.Canvas(_runtime, "Panel");
            var slot = Ui.Image(canvas, "Slot", UiPlace.Centre(62, 62), Colour.Black);
            _item = ItemElement.Create(slot.Transform);
        }

        // Subscribed once the element is complete, so events from its creation are not in the
        // list.
        _item.OnClickEvent += _ => _raised.Add("click");
        _item.OnSelectEvent += _ => _raised.Add("select");
        _item.OnShowTooltipEvent += _ => _raised.Add("tooltip");
        _item.OnUpdateEvent += _ => _raised.Add("update");
        _item.OnDestroyEvent += _ => _raised.Add("destroy");
    }

    public void Dispose() => _runtime.Dispose();

    /// <summary>
    /// Counts are held between 0 and 15000: -5 becomes 0 and 20000 becomes 15000. Reaching 0 also
    /// raises the destroy event, which asks for removal; the element is still there to be read
    /// afterwards.
    /// </summary>
    [Theory]
    [InlineData(-5, 0, "0", true)]
    [InlineData(0, 0, "0", true)]
    [InlineData(7, 7, "7", false)]
    [InlineData(20000, 15000, "15000", false)]
    public void A_count_is_stored_clamped_and_a_count_of_nothing_asks_for_the_stack_to_go(int set, int stored, string shown, bool destroyed)
    {
        _item.ItemCount = set;

        Assert.Equal(stored, _item.ItemCount);
        Assert.Equal(shown, _item.count!.Text);
        Assert.Equal(destroyed, _raised.Contains("destroy"));
        // The update has to come first, before a possible destroy.
        Assert.Equal("update", _raised[0]);
        // At zero the label's text is "0", but it is switched off.
        Assert.Equal(!destroyed, _item.count.Enabled);
    }

    [Fact]
    public void An_item_that_wears_never_shows_a_count()
    {
        _item.IsDeterioration = true;
        _item.ItemCount = 1;
        Assert.False(_item.count!.Enabled);
    }

    /// <summary>
    /// Both limits belong to the better colour: 50 is still green and 20 still orange. The bar's
    /// fill is wear over 100, so 49.9 fills 0.499.
    /// </summary>
    [Theory]
    [InlineData(100f, "green")]
    [InlineData(50f, "green")]
    [InlineData(49.9f, "orange")]
    [InlineData(20f, "orange")]
    [InlineData(19.9f, "red")]
    [InlineData(0.5f, "red")]
    public void The_wear_bar_is_green_from_50_orange_from_20_and_red_below(float wear, string colour)
    {
        _item.ItemDeterioration = wear;

        var expected = colour switch { "green" => new Colour(0f, 1f, 0f, 0.2f), "orange" => new Colour(1f, 0.63f, 0f, 0.2f), _ => new Colour(1f, 0f, 0f, 0.2f) };
        Assert.Equal(expected, _item.deterioration!.Colour);
        Assert.Equal(wear / 100f, _item.deterioration.FillAmount);
        Assert.True(_item.deterioration.Enabled);
        Assert.DoesNotContain("destroy", _raised);
    }

    [Fact]
    public void Wear_worn_down_to_0_asks_for_the_item_to_go() =>
        Assert.Equal(["update", "destroy"], Raised(() => _item.ItemDeterioration = 0f));

    /// <summary>
    /// In these rows, slots 0 to 4 react to a single click: Normal items are selected, Head and
    /// Body ones raise "click". From slot 5 on, one click shows the tooltip and two or more raise
    /// "click". Zero clicks, or an equipped item, raise nothing.
    /// </summary>
    [Theory]
    [InlineData(0, SlotType.Head, false, 1, "click")]
    [InlineData(4, SlotType.Body, false, 1, "click")]
    [InlineData(2, SlotType.Normal, false, 1, "select")]
    [InlineData(3, SlotType.Normal, false, 2, "select")]
    [InlineData(5, SlotType.Normal, false, 1, "tooltip")]
    [InlineData(5, SlotType.Head, false, 2, "click")]
    [InlineData(12, SlotType.Normal, false, 3, "click")]
    [InlineData(12, SlotType.Normal, false, 0, "")]
    [InlineData(55, SlotType.Head, true, 2, "")]
    [InlineData(55, SlotType.Head, true, 1, "")]
    public void A_click_equips_selects_or_shows_the_tooltip_by_where_the_item_sits(int slot, SlotType type, bool equipped, int clicks, string raised)
    {
        // Slot and equipped state are written to the fields, which avoids the `IsEquiped` property
        // and its effect on the picture.
        _item._slotId = slot;
        _item.ItemEquipmentType = type;
        _item._isEquiped = equipped;

        _item.Click(clicks);

        Assert.Equal(raised, string.Join(",", _raised));
    }

    [Fact]
    public void An_equipped_item_hides_its_picture_and_shows_it_while_dragged()
    {
        // Setting wear first switches the bar on, so the check below shows that equipping turned
        // it off.
        _item.ItemDeterioration = 80f;
        _item.IsEquiped = true;
        Assert.False(_item.icon!.Enabled);
        Assert.False(_item.deterioration!.Enabled);

        // The drag's end must look at the equipped state again: the item is still equipped, so its
        // picture disappears once more.
        var pointer = new UiPointerEventProbe();
        ((IDragBeginHandler)_item).OnDragBegin(pointer.Event);
        Assert.True(_item.icon.Enabled);
        Assert.True(_item.deterioration.Enabled);

        ((IDragEndHandler)_item).OnDragEnd(pointer.Event);
        Assert.False(_item.icon.Enabled);
        Assert.False(_item.deterioration.Enabled);

        _item.IsEquiped = false;
        Assert.True(_item.icon.Enabled);
    }

    /// <summary>
    /// Clears the list first and returns a copy, so the result holds just what the action raised.
    /// </summary>
    private List<string> Raised(Action action)
    {
        _raised.Clear();
        action();
        return [.. _raised];
    }

    /// <summary>A pointer event for calling the drag handlers straight.</summary>
    private sealed class UiPointerEventProbe
    {
        /// <summary>
        /// The event's constructor is not public, so it is reached by reflection with one argument.
        /// Changing its parameters would not break the build but fail here at run time.
        /// </summary>
        public UiPointerEvent Event { get; } = (UiPointerEvent)Activator.CreateInstance(typeof(UiPointerEvent), System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance, null, [0], null)!;
    }
}
