/*
 * Runs the crafting panel on a player's HUD without a network. A test fills the inventory, opens
 * an entry as a tap would, presses the craft or reward button, lets the crafting time pass with
 * Step and then reads inventory, feed and tooltip. Resources are charged when a craft starts and
 * the item arrives when its time is up, so checks stand on both sides of a step. Videos go through
 * a gate that holds each reward until the test releases it. Each test gets a new bed and gate,
 * since the test framework builds the class anew for each case.
 */
using Tidewrack.Engine.UI;
using Tidewrack.Game.Inventory;
using Tidewrack.Game.Platform;
using Tidewrack.Game.Tests.Support;

namespace Tidewrack.Game.Tests.Inventory;

/// <summary>The crafting panel's list, the craft view and one craft at a time, on a player's HUD.</summary>
public sealed class CraftingTests : IDisposable
{
    private readonly InventoryBed _bed = new();
    private readonly HeldRewards _rewards = new();

    public CraftingTests()
    {
        // Registered before Attach, so that the player's HUD does not come up without the test's
        // gate in place.
        _bed.Runtime.Statics.Set<IRewardGate>(_rewards);
        _bed.Attach(stored: null);
    }

    public void Dispose() => _bed.Dispose();

    private global::Tidewrack.Game.Inventory.Inventory Inventory => _bed.Inventory;

    private Crafting Crafting => _bed.Runtime.Objects.FindComponent<Crafting>()!;

    private Tooltip Tooltip => Crafting.tooltip!;

    private Tidewrack.Game.Text.LocalizationTable Texts => Tidewrack.Game.Text.LocalizationTable.Of(_bed.Runtime);

    /// <summary>
    /// The record's item id is also the id that the panel's entries pass on and that currentCraftID
    /// holds.
    /// </summary>
    private int IndexOf(string name) => _bed.Record(name).itemId;

    private void Open(string name) => _bed.Act(() => Crafting.CraftClicked(IndexOf(name)));

    /// <summary>
    /// Presses the button as a player would. Tests that must get past a disabled button call
    /// Crafting.Craft directly.
    /// </summary>
    private void Craft() => _bed.Act(() => Tooltip.craftButton!.Click());

    /// <summary>
    /// Each row must hold exactly one text, in the form "held / needed"; Single throws otherwise.
    /// </summary>
    private List<string> Rows() =>
        [.. Tooltip.resourcesContainer!.Children.Select(r => r.Object.GetAllInChildren<UiText>().Single().Text)];

    /// <summary>The names listed under a tab, in order.</summary>
    private List<string> Listed(Func<Crafting, Engine.Objects.Transform?> tab) =>
        [.. tab(Crafting)!.Children.Select(e => e.GetChild(1).Object.Get<UiText>()!.Text)];

    [Fact]
    public void A_recipe_charges_half_of_each_count_and_lists_only_what_it_costs()
    {
        var record = _bed.Record("Rope") with { leavesCount = 5, ropesCount = 1 };
        // Halving drops the remainder: 5 leaves cost 2 and 1 rope costs 0. Amounts still names the
        // resources that cost nothing, while the view below leaves them out and shows a single
        // row.
        Assert.Equal([("Leaves", 2), ("Rope", 0), ("Scrap", 0), ("Wood", 0), ("Log", 0), ("Skin", 0)], Recipe.Amounts(record, 2));

        _bed.Act(() =>
        {
            Inventory.TakeItem("Leaves", 3);
            Tooltip.ShowCraft(record, false);
        });
        Assert.Equal(["3 / 2"], Rows());
        Assert.Equal(Tooltip.EnoughColour, Tooltip.resourcesContainer!.Children[0].Object.GetAllInChildren<UiText>().Single().Colour);
    }

    [Fact]
    public void Crafting_with_exactly_the_recipe_leaves_nothing_and_gives_the_item_after_its_time()
    {
        // Axe1: 4 leaves, 4 ropes, 2 scrap cost 2, 2 and 1.
        _bed.Act(() =>
        {
            Inventory.TakeItem("Leaves", 2);
            Inventory.TakeItem("Rope", 2);
            Inventory.TakeItem("Scrap", 1);
        });
        Open("Axe1");
        Assert.True(Tooltip.craftButton!.Interactable);
        Assert.Equal(["2 / 2", "2 / 2", "1 / 1"], Rows());

        Craft();
        _bed.Step();
        // All three resources are gone at the start of the craft, not at its end.
        Assert.Equal(0, Inventory.Leaves + Inventory.Ropes + Inventory.Scraps);
        Assert.DoesNotContain(Inventory.items, i => i.ItemName is "Leaves" or "Rope" or "Scrap");
        // The shown items and the stored records must shrink together, or an emptied stack would
        // return with the next restore.
        Assert.Equal(Inventory.items.Count, Inventory.data.db_items.Count);
        // The experience is rolled and comes with the charge, while the axe itself is still to be
        // made.
        Assert.Contains(Inventory.Exp, new[] { 6f, 8f, 10f });
        Assert.True(Crafting.imWaiting);
        Assert.False(Crafting.closeButton!.Interactable);
        Assert.DoesNotContain(Inventory.items, i => i.ItemName == "Axe1");

        _bed.Step(_bed.Record("Axe1").craftingTime);
        Assert.Equal(100f, _bed.Stack("Axe1").ItemDeterioration);
        Assert.False(Crafting.imWaiting);
        Assert.True(Crafting.closeButton.Interactable);
    }

    [Fact]
    public void Without_the_resources_a_craft_is_refused_and_nothing_is_spent()
    {
        _bed.Act(() => Inventory.TakeItem("Leaves", 1));
        Open("Axe1");
        Assert.False(Tooltip.craftButton!.Interactable);
        Assert.Equal(["1 / 2", "0 / 2", "0 / 1"], Rows());
        Assert.Equal(Tooltip.ShortColour, Tooltip.resourcesContainer!.Children[0].Object.GetAllInChildren<UiText>().Single().Colour);

        // Called past the disabled button, so the crafting code has to check the resources itself
        // and say so in the feed.
        _bed.Act(() => Crafting.Craft(false));
        Assert.Contains(_bed.Feed, l => l == Texts.GetText("NOTENOUGH"));
        // Time passes so that a craft begun in spite of the refusal has a chance to show its item.
        _bed.Step(10);

        Assert.Equal(1, Inventory.Leaves);
        Assert.Equal(0f, Inventory.Exp);
        Assert.False(Crafting.imWaiting);
        Assert.DoesNotContain(Inventory.items, i => i.ItemName == "Axe1");
    }

    [Fact]
    public void While_a_craft_runs_another_craft_is_refused_and_tapping_another_entry_changes_nothing()
    {
        _bed.Act(() =>
        {
            // Twenty of each leaves plenty after the first craft, so a lack of resources cannot be
            // what refuses the second.
            Inventory.TakeItem("Leaves", 20);
            Inventory.TakeItem("Rope", 20);
            Inventory.TakeItem("Scrap", 20);
        });
        Open("Spear1");
        Craft();
        // Read after the first charge, so any further fall means that a second craft was paid for.
        var leaves = Inventory.Leaves;

        Craft();
        Open("Hook2");
        // The true argument asks for the video way; the empty waiting list below shows that no
        // video was requested either.
        _bed.Act(() => Crafting.Craft(true));

        Assert.Equal(leaves, Inventory.Leaves);
        Assert.Same(_bed.Record("Spear1"), Tooltip.ShownRecord);
        Assert.Equal(IndexOf("Spear1"), Crafting.currentCraftID);
        Assert.Empty(_rewards.Waiting);

        _bed.Step(_bed.Record("Spear1").craftingTime + 0.1);
        Assert.Single(Inventory.items, i => i.ItemName == "Spear1");
        Assert.DoesNotContain(Inventory.items, i => i.ItemName == "Hook2");
    }

    [Fact]
    public void The_bar_fills_once_a_second_and_clears_after_running_past_full()
    {
        // A crafting time of 5: 0.2, 0.4 ... 1.2 at six seconds, then the bar clears.
        var record = _bed.Record("Spear1");
        Assert.Equal(5f, record.craftingTime);
        _bed.Act(() =>
        {
            Inventory.TakeItem("Leaves", 2);
            Inventory.TakeItem("Rope", 2);
        });
        Open("Spear1");
        Craft();
        var bar = Tooltip.tooltipProgress!;
        var seen = new List<float>();
        for (var second = 1; second <= 6; second++)
        {
            _bed.Step(1.0);
            // Rounding to two decimals removes float error, which would otherwise spoil the exact
            // comparison.
            seen.Add(MathF.Round(bar.FillAmount, 2));
        }

        Assert.Equal([0.2f, 0.4f, 0.6f, 0.8f, 1f, 0f], seen);
        // The craft used up the 2 leaves and 2 ropes, so the button stays off although nothing is
        // being made any more.
        Assert.False(Tooltip.craftButton!.Interactable);
    }

    [Fact]
    public void A_level_up_during_a_craft_rebuilds_the_list_and_the_craft_completes_with_its_own_record()
    {
        _bed.Act(() =>
        {
            Inventory.Level = 11;
            Inventory.TakeItem("Leaves", 2);
            Inventory.TakeItem("Rope", 2);
        });
        Assert.NotNull(Badge("Spear3"));
        Open("Spear1");
        Craft();

        // The value is assigned, not added, so it replaces whatever the craft has already given.
        // Reaching 100 lifts level 11 to 12, which is what Spear3 asks for, and its badge goes.
        _bed.Act(() => Inventory.Exp = 100f);
        Assert.Equal(12, Inventory.Level);
        Assert.Null(Badge("Spear3"));

        _bed.Step(6);
        Assert.Single(Inventory.items, i => i.ItemName == "Spear1");
    }

    /// <summary>The badge text of a listed entry, or null when it shows none.</summary>
    private string? Badge(string name)
    {
        // An entry is found by its translated name over all four tabs, so that name must occur
        // exactly once. In an entry, child 1 is the name and child 2 the badge, whose own first
        // child holds the text.
        var text = Texts.GetText(name);
        var tabs = new[] { Crafting.componentContainer, Crafting.toolsContainer, Crafting.buildContainer, Crafting.equipmentContainer };
        var entry = tabs.SelectMany(t => t!.Children).Single(e => e.GetChild(1).Object.Get<UiText>()!.Text == text);
        var badge = entry.GetChild(2).Object;
        return badge.ActiveSelf ? badge.Transform.GetChild(0).Object.Get<UiText>()!.Text : null;
    }

    /// <summary>
    /// The badge needs both conditions. Level 12 is marked for a player at 5 but not at 12; level 8
    /// is not marked even at level 1, because it is not above ten; 11 against 10 is the closest
    /// case that is.
    /// </summary>
    [Theory]
    [InlineData(5, 12, "12lvl")]
    [InlineData(12, 12, null)]
    [InlineData(1, 8, null)]
    [InlineData(10, 11, "11lvl")]
    public void The_badge_marks_only_a_level_above_ten_the_player_has_not_reached(int playerLevel, int itemLevel, string? badge)
    {
        var record = _bed.Record("Rope") with { itemLevel = itemLevel };
        Assert.Equal(badge is not null, Crafting.BadgeShown(record, playerLevel));
        if (badge is not null)
        {
            Assert.Equal(badge, Crafting.LevelBadge(itemLevel));
        }

        // The shipped catalogue: Spear3 is made from level 12.
        _bed.Act(() => Inventory.Level = 5);
        Assert.Equal("12lvl", Badge("Spear3"));
    }

    [Fact]
    public void The_tabs_list_every_record_made_or_given_by_video_and_only_clothes_for_the_players_hero()
    {
        // The bed's player is the woman: her sun hat is listed, the man's cap is not; a unisex hat is.
        var texts = Texts;
        var clothes = Listed(c => c.equipmentContainer);
        Assert.Contains(texts.GetText("SunHat"), clothes);
        Assert.Contains(texts.GetText("Hat"), clothes);
        Assert.DoesNotContain(texts.GetText("CaptainCap"), clothes);
        // Hook6 can be had only through a video and is still listed, whereas Log, in the
        // components check below, is missing from its tab.
        Assert.Contains(texts.GetText("Hook6"), Listed(c => c.toolsContainer));
        Assert.Contains(texts.GetText("Rope"), Listed(c => c.componentContainer));
        Assert.DoesNotContain(texts.GetText("Log"), Listed(c => c.componentContainer));
        Assert.Contains(texts.GetText("Floor"), Listed(c => c.buildContainer));
    }

    [Fact]
    public void A_reward_gives_the_item_asked_for_after_the_video_without_spending_and_a_paid_record_has_no_craft()
    {
        Open("Hook3");
        Assert.True(Tooltip.rewardButton!.Interactable);
        _bed.Act(() => Tooltip.rewardButton.Click());
        Assert.DoesNotContain(Inventory.items, i => i.ItemName == "Hook3");

        // Another entry opened while the video plays does not change what it earns.
        Open("Axe1");
        // The reward was bound to Hook3 when it was asked for, so it pays that item although Axe1
        // is now the open entry.
        _bed.Act(_rewards.Watch);
        Assert.Single(Inventory.items, i => i.ItemName == "Hook3");
        Assert.DoesNotContain(Inventory.items, i => i.ItemName == "Axe1");
        Assert.Contains(Inventory.Exp, new[] { 2f, 4f });
        Assert.False(Crafting.imWaiting);

        // Axe1 comes from resources only; Hook6 from a video only, and its free recipe cannot be crafted.
        Assert.False(Tooltip.rewardButton.Interactable);
        _bed.Act(() => Crafting.Craft(true));
        Assert.Empty(_rewards.Waiting);
        Open("Hook6");
        Assert.True(Tooltip.paidView!.ActiveSelf);
        Assert.False(Tooltip.craftingView!.ActiveSelf);
        // A recipe that costs nothing can always be afforded, so this refusal has to rest on
        // something other than the resources.
        _bed.Act(() => Crafting.Craft(false));
        _bed.Step(30);
        Assert.DoesNotContain(Inventory.items, i => i.ItemName == "Hook6");
    }

    [Fact]
    public void A_craft_that_would_find_no_room_is_refused_before_anything_is_spent()
    {
        _bed.Act(() =>
        {
            Inventory.TakeItem("Leaves", 5);
            Inventory.TakeItem("Rope", 5);
            // Each hat must take a slot of its own, since the loop ends only when no slot is
            // empty.
            while (Inventory.slots.Any(s => s.IsEmpty))
            {
                Inventory.TakeItem("Hat", 1, 50f);
            }
        });
        Open("Spear1");
        // The spear costs 2 leaves and 2 ropes. Of 5 each, 3 remain, so both stacks keep their
        // slots and the spear would have nowhere to go.
        Craft();
        Assert.Equal(5, Inventory.Leaves);
        Assert.False(Crafting.imWaiting);

        // Spending the last of a resource frees its slot: that craft goes ahead.
        _bed.Act(() =>
        {
            Inventory.Leaves = 2;
            Inventory.Ropes = 2;
        });
        Craft();
        _bed.Step(6);
        Assert.Single(Inventory.items, i => i.ItemName == "Spear1");
    }

    /// <summary>A reward gate whose videos the test watches to the end when it likes.</summary>
    private sealed class HeldRewards : IRewardGate
    {
        public List<Action> Waiting { get; } = [];

        /// <summary>
        /// Keeps the reward instead of paying it, so a test can act while the video is still
        /// playing.
        /// </summary>
        public void ShowMediationAd(Action reward) => Waiting.Add(reward);

        public void Watch()
        {
            // Loops over a copy because the list changes inside. Each reward is removed before it
            // runs, so it pays once, and one requested by a reward waits for the next Watch.
            foreach (var reward in Waiting.ToList())
            {
                Waiting.Remove(reward);
                reward();
            }
        }
    }
}
