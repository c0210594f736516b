/*
 * Tests the item tooltip through its public widgets: the text it builds, its Use and Drop buttons,
 * and how it shares the screen with the portrait, the action button and the worn bonuses. Each
 * test starts from an inventory with nothing stored and a spawner that records into _dropped.
 * Items are taken and the tooltip shown inside _bed.Act, then the widgets are read directly.
 * Expected texts come from the runtime's own localization table, so the tests hold no copies of
 * the wording.
 */
using System.Numerics;
using Tidewrack.Game.Inventory;
using Tidewrack.Game.Tests.Support;

namespace Tidewrack.Game.Tests.Inventory;

/// <summary>The item tooltip: what it says of a held item, its Use and Drop buttons, and the portrait it stands over.</summary>
public sealed class TooltipTests : IDisposable
{
    private readonly InventoryBed _bed = new();
    private readonly List<(string Name, float Wear)> _dropped = [];

    public TooltipTests()
    {
        _bed.Attach(stored: null);
        _bed.Inventory.abserb = new Spawner(_dropped);
    }

    public void Dispose() => _bed.Dispose();

    private global::Tidewrack.Game.Inventory.Inventory Inventory => _bed.Inventory;

    /// <summary>
    /// Searches the scene on each access, so it can only be used once the constructor has attached
    /// the inventory.
    /// </summary>
    private Tooltip Tooltip => _bed.Runtime.Objects.FindComponent<Tooltip>()!;

    private Tidewrack.Game.Text.LocalizationTable Texts => Tidewrack.Game.Text.LocalizationTable.Of(_bed.Runtime);

    [Fact]
    public void An_item_without_bonuses_shows_only_its_description_and_one_with_them_a_line_each()
    {
        _bed.Act(() =>
        {
            Inventory.TakeItem("Log", 2);
            Inventory.TakeItem("Hat", 1, 80f);
            Inventory.ShowTooltip(_bed.Stack("Log"));
        });
        Assert.True(Tooltip.IsShown);
        Assert.Equal(Texts.GetText("Log"), Tooltip.tooltipName!.Text);
        Assert.Equal(Texts.GetText("Log_DESC"), Tooltip.tooltipDescription!.Text);
        // Logs can be neither worn nor eaten, so the Use button stays hidden; the hat below brings
        // it back.
        Assert.False(Tooltip.useButton!.ActiveSelf);

        _bed.Act(() => Inventory.ShowTooltip(_bed.Stack("Hat")));
        var hat = _bed.Record("Hat");
        // A bonus line is the label, the number and "% " with a trailing space. The invariant
        // culture keeps a decimal point whatever the machine's settings.
        Assert.Equal(Texts.GetText("Hat_DESC") + "\n" + Texts.GetText("THIRST") + hat.thirstBonus.ToString(System.Globalization.CultureInfo.InvariantCulture) + "% ", Tooltip.tooltipDescription.Text);
        Assert.True(Tooltip.useButton.ActiveSelf);

        // Food restores fractions of the survival values (0.4 of thirst): shown as the percentage it is.
        _bed.Act(() =>
        {
            Inventory.TakeItem("BobNormal", 1);
            Inventory.ShowTooltip(_bed.Stack("BobNormal"));
        });
        Assert.Equal(Texts.GetText("BobNormal_DESC") + "\n" + Texts.GetText("THIRST") + "40% ", Tooltip.tooltipDescription.Text);
    }

    [Fact]
    public void The_stat_lines_skip_zero_and_write_each_value_in_its_shortest_form()
    {
        _bed.Act(() =>
        {
            // AddStat appends to the shared builder, so text left from an earlier tooltip would
            // end up in the result.
            Tooltip.sb.Clear();
            Tooltip.AddStat("A ", 0.3f);
            Tooltip.AddStat("B ", 0f);
            Tooltip.AddStat("C ", 12f);
        });
        // The zero for B adds neither text nor a blank line, so the line break stands only between
        // A and C.
        Assert.Equal("A 0.3% \nC 12% ", Tooltip.sb.ToString());
    }

    [Fact]
    public void Use_wears_a_piece_and_hides_the_tooltip_and_Drop_drops_one_of_the_stack()
    {
        _bed.Act(() =>
        {
            Inventory.TakeItem("Log", 3);
            Inventory.TakeItem("Shirt", 1, 70f);
            Inventory.ShowTooltip(_bed.Stack("Shirt"));
            Tooltip.useBtn!.Click();
        });
        // Clicking Use on clothing wears it at once, so the tooltip has nothing left to offer and
        // closes.
        Assert.True(_bed.Stack("Shirt").IsEquiped);
        Assert.False(Tooltip.IsShown);

        _bed.Act(() =>
        {
            Inventory.ShowTooltip(_bed.Stack("Log"));
            Tooltip.dropBtn!.Click();
        });
        // Only the log appears here: wearing the shirt must not have gone through the spawner.
        Assert.Equal([("Log", 0f)], _dropped);
        Assert.Equal(2, Inventory.Logs);
    }

    [Fact]
    public void While_the_tooltip_is_open_the_portrait_is_put_away_and_comes_back_when_it_closes()
    {
        var portrait = _bed.Ui.equipmentCamera!;
        _bed.Act(() =>
        {
            Inventory.TakeItem("Log", 1);
            // ShowInventory works as a toggle: this call opens the inventory, and the same call at
            // the end of the test closes it.
            _bed.Ui.ShowInventory();
        });
        Assert.True(portrait.Enabled);

        _bed.Act(() => Inventory.ShowTooltip(_bed.Stack("Log")));
        Assert.False(portrait.Enabled);
        Assert.False(Tooltip.equipmentPanel!.ActiveSelf);

        // A tap on an empty slot closes it.
        _bed.Act(() => Inventory.HideTooltip(_bed.Slots.First(s => s.IsEmpty)));
        Assert.True(portrait.Enabled);
        Assert.True(Tooltip.equipmentPanel.ActiveSelf);

        // Closing the inventory with the tooltip open leaves the portrait off.
        _bed.Act(() =>
        {
            Inventory.ShowTooltip(_bed.Stack("Log"));
            _bed.Ui.ShowInventory();
        });
        Assert.False(Tooltip.IsShown);
        // Hiding the tooltip normally brings the portrait back, so closing the inventory must win
        // over that, or the camera would go on running behind a closed screen.
        Assert.False(portrait.Enabled);
    }

    [Fact]
    public void Food_taken_with_Use_in_the_open_inventory_offers_its_button_clear_of_the_tooltip_and_the_bonuses()
    {
        _bed.Act(() =>
        {
            Inventory.TakeItem("FishCooked", 2);
            _bed.Ui.ShowInventory();
        });
        _bed.Step();
        _bed.Act(() =>
        {
            Inventory.ShowTooltip(_bed.Stack("FishCooked"));
            Tooltip.useBtn!.Click();
        });
        _bed.Step();

        var button = Inventory.defaultBtn!.Object;
        // For food, Use does not eat at once as it wears clothing at once. It offers the default
        // action button and leaves the tooltip open, so both are on screen together.
        Assert.True(button.ActiveInHierarchy);
        Assert.True(Tooltip.IsShown);
        var place = button.Get<Engine.UI.UiRect>()!.ScreenRect;
        var tooltip = Tooltip.tooltipPanel!.Get<Engine.UI.UiRect>()!.ScreenRect;
        // The bonuses have no field of their own here, so their panel is reached as the parent of
        // the defence text.
        var bonuses = Inventory.defenceText!.Transform.Parent!.Object.Get<Engine.UI.UiRect>()!.ScreenRect;
        // Without this check, a rectangle of no size at the origin could pass the overlap tests
        // and prove nothing.
        Assert.True(place.Width > 0f && tooltip.Width > 0f && bonuses.Width > 0f);
        Assert.False(Overlap(place, tooltip), $"the action button {place} is under the tooltip {tooltip}");
        Assert.False(Overlap(place, bonuses), $"the action button {place} is under the bonuses {bonuses}");

        // Its press eats one, the inventory still open.
        _bed.Act(() => Inventory.defaultBtn.Click());
        // Two fish were taken and one is left, which shows that Use itself ate none.
        Assert.Equal(1, _bed.Stack("FishCooked").ItemCount);
    }

    /// <summary>
    /// Two rectangles overlap when they cross on both axes. The comparisons are strict, so touching
    /// edges do not count: spans 0 to 10 and 10 to 20 fail on 10 &lt; 10.
    /// </summary>
    private static bool Overlap(Engine.Geometry.RectF a, Engine.Geometry.RectF b) =>
        a.Left < b.Right && b.Left < a.Right && a.Top < b.Bottom && b.Top < a.Bottom;

    [Fact]
    public void Dropping_the_last_of_a_stack_from_the_tooltip_closes_it_and_a_stack_not_held_drops_nothing()
    {
        _bed.Act(() =>
        {
            Inventory.TakeItem("Rope", 1);
            Inventory.ShowTooltip(_bed.Stack("Rope"));
            Tooltip.dropBtn!.Click();
        });
        _bed.Step();
        Assert.Equal(0, Inventory.Ropes);
        // The tooltip must not outlive its item, or its buttons would act on a stack that is gone.
        Assert.False(Tooltip.IsShown);

        var gone = _dropped.Count;
        // Clicks the button of the closed tooltip, whose stack has gone; the count taken just
        // before must not grow.
        _bed.Act(() => Tooltip.dropBtn!.Click());
        Assert.Equal(gone, _dropped.Count);
    }

    [Fact]
    public void Another_language_chosen_in_the_game_reaches_the_buttons_the_shown_item_the_crafting_list_and_the_worn_bonuses()
    {
        var crafting = _bed.Runtime.Objects.FindComponent<Crafting>()!;
        // Walks down to the label of the first crafting row on each call, so the text is read from
        // whatever row stands there after the language change.
        string FirstEntry() => crafting.componentContainer!.Children[0].GetChild(1).Object.Get<Engine.UI.UiText>()!.Text;
        _bed.Act(() =>
        {
            Inventory.TakeItem("Hat", 1, 80f);
            Inventory.Equip(_bed.Stack("Hat"));
            Inventory.TakeItem("Log", 2);
            Inventory.ShowTooltip(_bed.Stack("Log"));
        });
        _bed.Step();
        // Taken before the switch, because the same widgets are rewritten in place. Items 1 and 5,
        // the Use label and the thirst line, are compared with their later values.
        var english = (Tooltip.useText!.Text, Tooltip.tooltipName!.Text, Tooltip.tooltipDescription!.Text, FirstEntry(), Inventory.thirstRegenerationText!.Text);

        _bed.Act(() => Texts.Language = Tidewrack.Game.Text.LanguageCodes.CodeOf(1));
        _bed.Step();

        // The worn bonus is written with one decimal, so 5 reads "5.0", unlike the shortest form
        // in the tooltip.
        var thirst = _bed.Record("Hat").thirstBonus.ToString("f1", System.Globalization.CultureInfo.InvariantCulture);
        // Repeats the rule for the first row of the list: the first recipe in the Components class
        // that can be crafted or is paid.
        var first = crafting.crafts.First(r => r.itemClass == ItemClass.Components && (r.isCraft || r.isPaid));
        var german = (Tooltip.useText.Text, Tooltip.tooltipName.Text, Tooltip.tooltipDescription.Text, FirstEntry(), Inventory.thirstRegenerationText.Text);
        Assert.Equal((Texts.GetText("USE"), Texts.GetText("Log"), Texts.GetText("Log_DESC"), Texts.GetText(first.itemName), Texts.GetText("THIRST") + thirst + "%"), german);
        Assert.Equal(Texts.GetText("DROP"), Tooltip.dropText!.Text);
        Assert.NotEqual(english.Item1, german.Item1);
        Assert.NotEqual(english.Item5, german.Item5);
    }

    private sealed class Spawner(List<(string Name, float Wear)> dropped) : IItemSpawner
    {
        /// <summary>
        /// Returning true tells the inventory that the spawn succeeded; the position is not
        /// recorded, so no test here depends on it.
        /// </summary>
        public bool SpawnItem(string name, Vector3 position, float deterioration)
        {
            dropped.Add((name, deterioration));
            return true;
        }
    }
}
