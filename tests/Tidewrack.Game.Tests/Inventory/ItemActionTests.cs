/*
 * Plays the inventory's action button from outside: a test gives an item or places a block,
 * selects or offers it, clicks the button, and checks the hand, wear, counts, pictures and
 * recorded calls. The constructor attaches the bed and plugs in the fakes before a test body runs,
 * so tests can read `_tools.Blows` and `_building.Calls` straight away. Blocks are reached through
 * their interaction volume, which `Block` returns and `Offer` passes on. Tests move a station
 * along by setting `ImWorking` and `WorkProgress` by hand, then offer it again so that the button
 * is worked out anew.
 */
using System.Numerics;
using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.Objects;
using Tidewrack.Engine.Physics;
using Tidewrack.Game.Inventory;
using Tidewrack.Game.Player;
using Tidewrack.Game.Scene;
using Tidewrack.Game.Tests.Support;

namespace Tidewrack.Game.Tests.Inventory;

/// <summary>
/// The action button's dispatcher and its presses, on a player's HUD with stand-ins for building, the tool effects,
/// the hook's handler and the blocks the player stands at.
/// </summary>
public sealed class ItemActionTests : IDisposable
{
    private readonly InventoryBed _bed = new();
    private readonly FakeBuilding _building;
    private readonly FakeTools _tools;

    public ItemActionTests()
    {
        _bed.Attach(stored: null);
        // The fakes travel through locals because C# does not let a lambda assign readonly fields,
        // even inside the constructor.
        FakeBuilding? building = null;
        FakeTools? tools = null;
        _bed.Act(() =>
        {
            building = _bed.Runtime.CreateObject("Building").Add(new FakeBuilding());
            tools = _bed.Character.Add(new FakeTools());
            // The inventory is handed the tools by assignment, while the building is just added to
            // the runtime as an object's component.
            _bed.Inventory.tools = tools;
        });
        (_building, _tools) = (building!, tools!);
    }

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// The type is spelled out in full because inside this namespace the bare name `Inventory`
    /// means the namespace, not the class.
    /// </summary>
    private global::Tidewrack.Game.Inventory.Inventory Inventory => _bed.Inventory;

    private SceneObject Button => Inventory.defaultBtn!.Object;

    private string InHand => _bed.Controller.ToolInHand;

    /// <summary>
    /// Looks the item up after taking it and returns the last element of that name, so with several
    /// stacks of one name the result is the one furthest down the list. `Last` throws if the item
    /// did not get in at all.
    /// </summary>
    private Item Give(string name, float wear = 0f, int count = 1)
    {
        _bed.Act(() => Inventory.TakeItem(name, count, wear));
        return Inventory.items.Last(i => i.ItemName == name);
    }

    /// <summary>
    /// Does not check that the button is showing, so a test can also press when nothing should
    /// happen.
    /// </summary>
    private void Press() => _bed.Act(() => Inventory.defaultBtn!.Click());

    /// <summary>What the feed has told the player.</summary>
    private List<string> Told => [.. _bed.Feed.Where(l => l.Trim().Length > 0)];

    /// <summary>
    /// Reads the runtime's own table, so messages are compared by key and a change of wording does
    /// not break the tests.
    /// </summary>
    private string Text(string key) => Tidewrack.Game.Text.LocalizationTable.Of(_bed.Runtime).GetText(key);

    /// <summary>A block with its interaction volume as a child, the way the world builds them; the volume's transform is what the pickup hands over.</summary>
    private Transform Block<T>(string tag, T station, out T placed)
        where T : Component
    {
        // Locals again, since a lambda cannot capture an out parameter; they are filled once `Act`
        // returns.
        T? made = null;
        Transform? volume = null;
        _bed.Act(() =>
        {
            var block = _bed.Runtime.CreateObject(tag);
            made = block.Add(station);
            // Tag and layer go on the child volume, while the block itself gets the tag just as
            // its object name. `Offer` must be given this child's transform, as the pickup would
            // hand it over.
            var v = _bed.Runtime.CreateObject("Interaction", block.Transform);
            v.Tag = tag;
            v.Layer = GameLayers.Interaction;
            volume = v.Transform;
        });
        placed = made!;
        return volume!;
    }

    /// <summary>
    /// A `state` of true stands for walking into the volume and false for walking out. `item` stays
    /// null when the offer comes from a block.
    /// </summary>
    private void Offer(string name, Transform? target, bool state = true, Item? item = null) =>
        _bed.Act(() => Inventory.ActivateButton(name, target, state, item));

    [Fact]
    public void Walking_out_of_any_volume_puts_the_axe_away_and_leaves_building_mode()
    {
        var axe = Give("Axe2");
        _bed.Act(() => Inventory.Select(axe));
        Assert.Equal("Axe2", InHand);
        Assert.True(Button.ActiveSelf);
        var volume = Block("Chest", new FakeChest(), out FakeChest _);

        // The flag is set directly rather than by choosing a block, which would replace the axe
        // with a hammer. Axe and building mode are thus both active when the player walks out.
        _bed.Act(() => CharacterProperties.Of(_bed.Runtime).isBuilding = true);
        // This chest was not offered before, so the walk-out has to clear what the axe's selection
        // set up, not merely its own offer.
        Offer("Chest", volume, state: false);

        Assert.Equal("", InHand);
        Assert.False(Inventory.IsBuilding);
        Assert.False(Button.ActiveSelf);
        Assert.Null(Inventory.selectedItem);
    }

    [Fact]
    public void An_axe_at_its_last_wear_chops_once_and_is_put_away_and_gone()
    {
        // One press uses up the remaining 0.2, yet the blow must still land before the axe goes.
        var axe = Give("Axe1", wear: 0.2f);
        _bed.Act(() => Inventory.Select(axe));

        Press();

        Assert.Equal(["axe 10"], _tools.Blows);
        Assert.Equal("", InHand);
        Assert.False(Button.ActiveSelf);
        Assert.DoesNotContain(Inventory.items, i => i.ItemName == "Axe1");
        // The stored entries carry an `item_id` and no name, so the catalogue record supplies the
        // id. Checking both lists matters: an entry left behind here would outlive the element on
        // screen.
        Assert.DoesNotContain(Inventory.data.db_items, e => e.item_id == _bed.Record("Axe1").itemId);
    }

    /// <summary>
    /// The rows give the wear of one press by subtraction: Axe3 loses 0.05 (50 to 49.95), Spear1
    /// 0.2 (50 to 49.8) and Spear4 0.02 (1 to 0.98). The expected blow text holds the damage and,
    /// for spears, the reach.
    /// </summary>
    [Theory]
    [InlineData("Axe3", 50f, "axe 25", 49.95f)]
    [InlineData("Spear1", 50f, "spear 10 within 5", 49.8f)]
    [InlineData("Spear4", 1f, "spear 25 within 5", 0.98f)]
    public void A_tool_press_wears_its_tier_and_strikes_with_its_tiers_blow(string tool, float wear, string blow, float after)
    {
        var item = Give(tool, wear);
        _bed.Act(() => Inventory.Select(item));

        Press();

        Assert.Equal([blow], _tools.Blows);
        // Compared to three decimals because float subtraction does not land exactly on the
        // written value.
        Assert.Equal(after, item.ItemDeterioration, 3);
        // Wear is left over, so unlike the worn-out axe the tool stays in hand and the button
        // stays up for another press.
        Assert.True(Button.ActiveSelf);
        Assert.Equal(tool, InHand);
    }

    [Fact]
    public void A_hook_enables_its_handler_and_power_bar_a_press_wears_it_and_anything_else_disables_them()
    {
        var hook = Give("Hook2", wear: 10f);
        _bed.Act(() => Inventory.Select(hook));
        Assert.True(Inventory.hookHandler!.Enabled);
        Assert.True(Inventory.powerBar!.ActiveSelf);
        Assert.Equal("Hook2", InHand);

        // The press costs 0.15 (10 to 9.85) and records no blow: a hook's work belongs to its
        // handler, not to the tool effects.
        Press();
        Assert.Equal(9.85f, hook.ItemDeterioration, 3);
        Assert.Empty(_tools.Blows);

        // `Give` runs its own `Act` inside this one, so the bed's `Act` has to allow nesting.
        _bed.Act(() => Inventory.Select(Give("Spear2")));
        Assert.False(Inventory.hookHandler.Enabled);
        Assert.False(Inventory.powerBar.ActiveSelf);
    }

    [Fact]
    public void A_torch_lit_at_the_end_of_its_wear_is_gone_but_the_button_still_puts_it_away()
    {
        var torch = Give("Torch1", wear: 15f);
        _bed.Act(() => Inventory.Select(torch));
        // Selecting a torch does not light it; the hand stays empty until the first press.
        Assert.Equal("", InHand);

        Press();
        // Lighting uses up the 15 of wear, so the item leaves the inventory while the torch stays
        // in hand. The button must therefore stay up without an item behind it, or the torch could
        // not be put away by the second press.
        Assert.Equal("Torch1", InHand);
        Assert.DoesNotContain(Inventory.items, i => i.ItemName == "Torch1");
        Assert.True(Button.ActiveSelf);

        Press();
        Assert.Equal("", InHand);
        Assert.False(Button.ActiveSelf);
    }

    [Fact]
    public void The_crowbar_removes_what_the_player_looks_at_in_remove_mode_until_it_is_worn_out()
    {
        var crowbar = Give("Crowbar", wear: 4f);
        _bed.Act(() => Inventory.Select(crowbar));
        // Selecting the crowbar is enough to enter remove mode; no press is needed.
        Assert.True(Inventory.IsRemoving);

        Press();
        Assert.Equal(2f, crowbar.ItemDeterioration, 3);
        Assert.True(Button.ActiveSelf);
        Press();
        // Two presses at 2 wear each use up the 4, so this third one finds no crowbar and must not
        // reach the building. That is why two calls are expected from three presses.
        Press();

        Assert.Equal(["RemoveClick", "RemoveClick"], _building.Calls);
        Assert.DoesNotContain(Inventory.items, i => i.ItemName == "Crowbar");
        Assert.False(Button.ActiveSelf);
    }

    [Fact]
    public void The_gun_shoots_while_it_has_bullets_recoils_back_to_aiming_and_says_when_they_are_gone()
    {
        var gun = Give("Gun", wear: 50f);
        // One bullet is given, so the first press below shoots and the second finds none left.
        _bed.Act(() =>
        {
            Inventory.TakeItem("Bullets", 1);
            Inventory.Select(gun);
        });
        var animator = _bed.Controller.animator!;
        Assert.Equal(8f, animator.GetFloat("work"));

        // The animator's "work" value goes from 8 while aiming to 10 on the shot, is 9 after 0.6
        // seconds and back at 8 after 1.6. The second press waits until that has run out.
        Press();
        Assert.Equal(10f, animator.GetFloat("work"));
        _bed.Step(0.6);
        Assert.Equal(9f, animator.GetFloat("work"));
        _bed.Step(1.0);
        Assert.Equal(8f, animator.GetFloat("work"));
        Press();

        // A shot is recorded as a spear blow with its own damage and reach. The empty press adds
        // no second blow and costs no wear: 50 drops by 0.01 once, to 49.99.
        Assert.Equal(["spear 50 within 25"], _tools.Blows);
        Assert.Equal(0, Inventory.Bullets);
        Assert.Equal(49.99f, gun.ItemDeterioration, 3);
        Assert.Equal([Text("NOBULLETS")], Told);
    }

    /// <summary>
    /// The rows hold the limit from both sides: a sleep value of 0.9 still gets the offer, 0.95
    /// does not. A high value means rested.
    /// </summary>
    [Theory]
    [InlineData(0.95f, false)]
    [InlineData(0.9f, true)]
    public void The_hammock_is_offered_only_to_a_player_who_is_tired_enough(float sleep, bool offered)
    {
        _bed.Act(() => _bed.Stats.Sleep = sleep);
        var volume = Block("Hammock", new FakeStation(), out FakeStation _);

        Offer("Hammock", volume);

        Assert.Equal(offered, Button.ActiveSelf);
    }

    [Fact]
    public void Sleeping_from_half_rested_takes_three_steps_of_a_second_and_a_half_with_the_hud_away()
    {
        _bed.Act(() => _bed.Stats.Sleep = 0.5f);
        var volume = Block("Hammock", new FakeStation(), out FakeStation _);
        Offer("Hammock", volume);

        Press();
        Assert.False(Button.ActiveSelf);
        Assert.True(Inventory.imSleep);
        Assert.True(_bed.Controller.inBed);
        Assert.True(Inventory.sleepEffect!.ActiveSelf);
        // The HUD parts listed in `hidedUi` must be off for the whole sleep and come back on
        // waking, checked again at the end.
        Assert.All(_bed.Ui.hidedUi, o => Assert.False(o.ActiveSelf));

        // Three steps of 1.5 seconds end at 4.5. At 4.4 the player must still be asleep, and 0.2
        // later, at 4.6, awake and fully rested.
        _bed.Step(4.4);
        Assert.True(Inventory.imSleep);
        _bed.Step(0.2);
        Assert.False(Inventory.imSleep);
        Assert.Equal(1f, _bed.Stats.sleepValue);
        Assert.False(_bed.Controller.inBed);
        Assert.False(Inventory.sleepEffect.ActiveSelf);
        Assert.All(_bed.Ui.hidedUi, o => Assert.True(o.ActiveSelf));
    }

    [Fact]
    public void The_grill_offers_its_menu_when_empty_nothing_while_cooking_and_the_cooked_food_when_ready()
    {
        // The grill differs from the other stations: while empty it opens a menu of foods, and the
        // action button is used just to collect.
        var volume = Block("Cooking", new FakeGrill(), out var grill);
        _bed.Act(() => Inventory.TakeItem("Fish", 2));
        var menu = Inventory.putCookBtn!;

        Offer("Cooking", volume);
        Assert.True(menu.Object.ActiveSelf);
        Assert.False(Button.ActiveSelf);

        // No meat to put on: nothing happens and the menu stays.
        _bed.Act(() => menu.GetChild(1).Object.Get<Engine.UI.UiButton>()!.Click());
        Assert.Empty(grill.Switches);
        Assert.True(menu.Object.ActiveSelf);
        // Child 0 of the menu puts fish on: one of the two is taken, the grill is switched on with
        // type 1 and the menu closes.
        _bed.Act(() => menu.GetChild(0).Object.Get<Engine.UI.UiButton>()!.Click());
        Assert.Equal([(true, 1)], grill.Switches);
        Assert.Equal(1, Inventory.Fish);
        Assert.False(menu.Object.ActiveSelf);

        (grill.ImWorking, grill.CookType, grill.WorkProgress) = (true, 1, 0.5f);
        Offer("Cooking", volume);
        Assert.False(menu.Object.ActiveSelf);
        Assert.False(Button.ActiveSelf);

        // This literal rounds to the smallest float above 1, so progress that has barely passed
        // full must already count as ready.
        grill.WorkProgress = 1.0000001f;
        Offer("Cooking", volume);
        Assert.True(Button.ActiveSelf);
        Assert.Same(Inventory.cookingFish, Inventory.defaultPicture!.Sprite);
        Assert.True(Inventory.greenBg!.ActiveSelf);
        Press();
        Assert.Equal(1, Inventory.GetItemCount("FishCooked"));
        // Collecting ends with a switch-off, recorded with type 0; `^1` picks the latest call,
        // after the switch-on checked above.
        Assert.Equal((false, 0), grill.Switches[^1]);
        Assert.False(Button.ActiveSelf);

        // The grill is empty again (its off call): the menu is back.
        (grill.ImWorking, grill.CookType, grill.WorkProgress) = (false, 0, 0f);
        Offer("Cooking", volume);
        Assert.True(menu.Object.ActiveSelf);
    }

    /// <summary>
    /// Each row names a station, what it takes, what it gives and how many. One unit goes in per
    /// run, and the yield can be larger: one Log becomes 4 Wood at the Sawmill, one Seed becomes 1
    /// Flour at the Mill.
    /// </summary>
    [Theory]
    [InlineData("Sawmill", "Log", "Wood", 4)]
    [InlineData("Mill", "Seed", "Flour", 1)]
    [InlineData("Stove", "Flour", "Bread", 1)]
    [InlineData("Filter", "BobSea", "BobNormal", 1)]
    public void A_station_takes_one_input_while_empty_says_what_it_wants_without_it_and_gives_its_product_when_ready(string station, string input, string product, int count)
    {
        var volume = Block(station, new FakeStation(), out var block);

        // An empty station is offered on the red background even without its input, so that the
        // press can tell the player what is missing.
        Offer(station, volume);
        Assert.True(Inventory.redBg!.ActiveSelf);
        Press();
        Assert.Empty(block.Switches);
        Assert.True(Button.ActiveSelf);
        // NOINPUT is a format string, filled with the input's own localised name.
        Assert.Equal([string.Format(System.Globalization.CultureInfo.InvariantCulture, Text("NOINPUT"), Text(input))], Told);

        _bed.Act(() => Inventory.TakeItem(input, 2));
        // There is no new offer between the two presses: the button stayed up, and the inventory
        // is looked at again on each press. One of the two inputs is used.
        Press();
        Assert.Equal([(true, -1)], block.Switches);
        Assert.Equal(1, Inventory.GetItemCount(input));
        Assert.False(Button.ActiveSelf);

        block.ImWorking = true;
        // Part-way through, at 0.7, there is nothing to put in or take out, so the offer leaves
        // the button hidden.
        block.WorkProgress = 0.7f;
        Offer(station, volume);
        Assert.False(Button.ActiveSelf);

        block.WorkProgress = 1.0000001f;
        Offer(station, volume);
        Assert.True(Inventory.greenBg!.ActiveSelf);
        Press();
        Assert.Equal((false, -1), block.Switches[^1]);
        Assert.Equal(count, Inventory.GetItemCount(product));
        Assert.False(Button.ActiveSelf);
    }

    [Fact]
    public void The_fish_trap_potato_planter_and_palm_offer_their_one_press()
    {
        var trapVolume = Block("FishTrap", new FakeStation(), out var trap);
        Offer("FishTrap", trapVolume);
        // An empty trap needs no input from the player, so it has nothing to offer until its catch
        // is ready.
        Assert.False(Button.ActiveSelf);
        (trap.ImWorking, trap.WorkProgress) = (true, 1f);
        Offer("FishTrap", trapVolume);
        Press();
        // The catch varies between runs, so a range is checked; both ends count.
        Assert.InRange(Inventory.Fish, 1, 2);

        var potVolume = Block("PotatoTree", new FakeStation(), out var pot);
        _bed.Act(() => Inventory.TakeItem("Potato", 1));
        Offer("PotatoTree", potVolume);
        Press();
        // Planting uses up the one potato given, which means that whatever is counted after the
        // harvest came from the plant.
        Assert.Equal(0, Inventory.Potatos);
        (pot.ImWorking, pot.WorkProgress) = (true, 1.0049993f);
        Offer("PotatoTree", potVolume);
        Press();
        Assert.InRange(Inventory.Potatos, 1, 4);
        Assert.Equal([true, false], pot.Switches.Select(s => s.On));

        var palmVolume = Block("PalmTree", new FakeStation(), out var palm);
        Offer("PalmTree", palmVolume);
        Press();
        // Without a seed the press leaves the palm alone but keeps the button, so the same offer
        // works once a seed is taken.
        Assert.Empty(palm.Switches);
        _bed.Act(() => Inventory.TakeItem("Seed", 1));
        Press();
        Assert.Equal([(true, -1)], palm.Switches);
        Assert.Equal(0, Inventory.Seeds);
    }

    [Fact]
    public void The_chest_button_opens_and_shuts_it_showing_what_the_next_press_does()
    {
        var volume = Block("Chest", new FakeChest(), out var chest);
        Offer("Chest", volume);
        Assert.Same(Inventory.chestOpen, Inventory.defaultPicture!.Sprite);
        // The chest shows its picture with none of the three backgrounds, unlike the stations with
        // their red and green.
        Assert.False(Inventory.defaultBg!.ActiveSelf || Inventory.redBg!.ActiveSelf || Inventory.greenBg!.ActiveSelf);

        Press();
        Assert.True(chest.Open);
        Assert.Same(Inventory.chestClose, Inventory.defaultPicture.Sprite);
        Press();
        Assert.False(chest.Open);
        Assert.Same(Inventory.chestOpen, Inventory.defaultPicture.Sprite);
        // Opening and shutting keep the button up, since the opposite press is available straight
        // away.
        Assert.True(Button.ActiveSelf);
    }

    [Fact]
    public void A_block_row_without_its_target_or_a_name_without_a_row_only_withdraws()
    {
        var axe = Give("Axe2");
        _bed.Act(() => Inventory.Select(axe));

        // A null target gives the Sawmill nothing to act on, yet the axe selected before is still
        // put away: withdrawing comes first and does not depend on the new offer succeeding.
        Offer("Sawmill", null);
        Assert.False(Button.ActiveSelf);
        Assert.Equal("", InHand);

        Offer("Catapult", null);
        Offer("Nonsense", null);
        Assert.Null(Inventory.OfferedButton);
    }

    /// <summary>
    /// The levels sit on the edges of the ranges: 3 still gives Hammer1, 4 to 9 give Hammer2 and 10
    /// gives Hammer3.
    /// </summary>
    [Theory]
    [InlineData(3, "Hammer1")]
    [InlineData(4, "Hammer2")]
    [InlineData(9, "Hammer2")]
    [InlineData(10, "Hammer3")]
    public void Choosing_a_block_enters_build_mode_with_the_hammer_of_the_players_level(int level, string hammer)
    {
        var floor = Give("Floor", count: 3);
        _bed.Act(() =>
        {
            // The level is set before the selection, because selecting the block is what picks the
            // hammer.
            Inventory.Level = level;
            Inventory.Select(floor);
        });

        Assert.Equal(hammer, InHand);
        Assert.True(Inventory.hammerBtn!.Object.ActiveSelf);
        Assert.False(Button.ActiveSelf);
        Assert.Same(hammer switch { "Hammer1" => Inventory.hammer1, "Hammer2" => Inventory.hammer2, _ => Inventory.hammer3 }, Inventory.hammerIcon!.Sprite);
        Assert.Equal(["SelectBuild Floor"], _building.Calls);
        Assert.True(Inventory.IsBuilding);

        _bed.Act(() =>
        {
            // Building and rotating have buttons of their own that go to the building, while the
            // action button stays hidden in this mode.
            Inventory.buildBtn!.Click();
            Inventory.rotateBtn!.Click();
        });
        Assert.Equal(["SelectBuild Floor", "BuildingClick", "RotateClick"], _building.Calls);
    }

    [Fact]
    public void Choosing_anything_but_a_block_in_build_mode_only_leaves_it()
    {
        var floor = Give("Floor", count: 3);
        var axe = Give("Axe2");
        _bed.Act(() => Inventory.Select(floor));

        // The first choice of the axe is spent on leaving build mode, so the hand stays empty; it
        // takes a second choice to draw it.
        _bed.Act(() => Inventory.Select(axe));
        Assert.False(Inventory.IsBuilding);
        Assert.False(Inventory.hammerBtn!.Object.ActiveSelf);
        Assert.Equal("", InHand);
        Assert.False(Button.ActiveSelf);

        _bed.Act(() => Inventory.Select(axe));
        Assert.Equal("Axe2", InHand);

        // Called with an axe in hand, this empties the hand as well, so it is not limited to
        // hammers.
        _bed.Act(Inventory.HideHammer);
        Assert.Equal("", InHand);
    }

    [Fact]
    public void Eating_takes_one_adds_what_it_restores_and_a_drink_in_a_bottle_gives_the_bottle_back()
    {
        _bed.Act(() =>
        {
            _bed.Stats.Thirst = 0.5f;
            _bed.Stats.Hungry = 0.9f;
            Inventory.TakeItem("FishCooked", 2);
            Inventory.TakeItem("BobNormal", 1);
        });
        var fish = _bed.Stack("FishCooked");
        _bed.Act(() => Inventory.Select(fish));
        Assert.Same(Inventory.eating_sprite, Inventory.defaultPicture!.Sprite);
        Assert.True(Inventory.defaultBg!.ActiveSelf);

        Press();
        Assert.Equal(1, fish.ItemCount);
        // The fish lifts hunger from 0.9 to the full 1 and thirst by 0.02, from 0.5 to 0.52.
        Assert.Equal(1f, _bed.Stats.hungryValue);
        Assert.Equal(0.52f, _bed.Stats.thirstValue, 4);
        // One fish is left, but the button goes after a meal; eating another by button means
        // selecting it again.
        Assert.False(Button.ActiveSelf);

        _bed.Act(() => Inventory.Select(_bed.Stack("BobNormal")));
        Press();
        // The drink adds 0.4 to the 0.52 left by the fish, and its bottle comes back as one Bob.
        Assert.Equal(0.92f, _bed.Stats.thirstValue, 4);
        Assert.Equal(0, Inventory.GetItemCount("BobNormal"));
        Assert.Equal(1, Inventory.Bob);

        // The last one eaten, the stack is gone: eating it again takes nothing and restores nothing.
        _bed.Act(() => Inventory.EatFood(fish));
        // Read before hunger is lowered to 0.5 below, so the last real meal and the empty one can
        // be told apart. The first leaves hunger capped at 1, the second must leave 0.5 untouched.
        var hunger = _bed.Stats.hungryValue;
        _bed.Act(() =>
        {
            _bed.Stats.Hungry = 0.5f;
            Inventory.EatFood(fish);
        });
        Assert.Equal(1f, hunger);
        Assert.Equal(0.5f, _bed.Stats.hungryValue);
        Assert.DoesNotContain(Inventory.items, i => i.ItemName == "FishCooked");
    }

    /// <summary>The raft's floor under the player and the sea around it, and a camera over the player's shoulder.</summary>
    private Camera Seaside()
    {
        Camera? camera = null;
        _bed.Act(() =>
        {
            var water = _bed.Runtime.CreateObject("Water");
            water.Tag = "Water";
            water.Layer = GameLayers.Water;
            // The box is 10 high and centred at -5.5, so the sea's surface lies at -0.5. The
            // floor's top is at 0 and reaches 2 to either side, hiding the water directly below
            // the player.
            water.Transform.Position = new Vector3(0f, -5.5f, 0f);
            water.Add(new ColliderBox { Size = new Vector3(400f, 10f, 400f) });
            var floor = _bed.Runtime.CreateObject("Floor");
            floor.Transform.Position = new Vector3(0f, -0.1f, 0f);
            floor.Add(new ColliderBox { Size = new Vector3(4f, 0.2f, 4f) });
            camera = _bed.Runtime.CreateObject("Camera").Add(new Camera());
            Inventory.playerCamera = camera;
        });
        _bed.Step();
        return camera!;
    }

    /// <summary>
    /// From a height of 1.5 the camera aims at a point at height 0. Looking down meets the floor.
    /// Aiming 8 ahead clears the floor's edge and meets the sea after about 10.9, within thirty;
    /// aiming 40 ahead meets it after about 53, too far.
    /// </summary>
    [Theory]
    [InlineData(0f, -1f, 0f, false)]
    [InlineData(8f, -1f, 0f, true)]
    [InlineData(40f, -1f, 0f, false)]
    public void Filling_a_bottle_needs_the_sea_in_view_within_thirty_and_a_miss_says_so(float ahead, float down, float side, bool fills)
    {
        var camera = Seaside();
        _bed.Act(() =>
        {
            camera.Transform.Position = new Vector3(0f, 1.5f, 0f);
            // The 0.01 keeps the downward look from being exactly vertical, where a look direction
            // gives no clear heading.
            camera.Transform.LookAt(new Vector3(ahead + side, 1.5f + (down * 1.5f), 0f) + (ahead == 0f ? new Vector3(0.01f, 0f, 0f) : Vector3.Zero));
            Inventory.TakeItem("Bob", 2);
            Inventory.Select(_bed.Stack("Bob"));
        });
        Assert.Same(Inventory.waterEnable, Inventory.defaultPicture!.Sprite);
        Assert.True(Inventory.redBg!.ActiveSelf);

        Press();

        // A fill turns one Bob into one BobSea, while a miss keeps both bottles and leaves the
        // button up for another try.
        Assert.Equal(fills ? 1 : 2, Inventory.Bob);
        Assert.Equal(fills ? 1 : 0, Inventory.BobSea);
        Assert.Equal(!fills, Button.ActiveSelf);
        Assert.Equal(fills ? [] : [Text("NOWATER")], Told);
    }

    [Fact]
    public void Casting_the_rod_needs_the_sea_in_view_and_wears_it()
    {
        var camera = Seaside();
        var rod = Give("Rog", wear: 10f);
        _bed.Act(() =>
        {
            camera.Transform.Position = new Vector3(0f, 1.5f, 0f);
            camera.Transform.LookAt(new Vector3(0.01f, 0f, 0f));
            Inventory.Select(rod);
        });
        Press();
        // Compared exactly, because a cast refused for lack of water must cost no wear at all.
        Assert.Equal(10f, rod.ItemDeterioration);
        Assert.Equal([Text("NOWATER")], Told);

        // Turning the camera without selecting the rod again shows that the view is tested at the
        // press. This line of sight passes the floor's edge and meets the sea about 8 away; the
        // cast then costs 0.02.
        _bed.Act(() => camera.Transform.LookAt(new Vector3(6f, 0f, 0f)));
        Press();
        Assert.Equal(9.98f, rod.ItemDeterioration, 3);
        Assert.Equal(6f, _bed.Controller.animator!.GetFloat("work"));
        Assert.False(Button.ActiveSelf);
    }
}
