/*
 * Checks the records of the shipped item catalogue against the rules that crafting, building,
 * eating, clothing and the inventory panel depend on. The tests read one shared catalogue and
 * change nothing in it, so they can run in any order. Where a rule links two lists, such as items
 * and blocks or equipment and worn clothes, it is tested in both directions, so a name added on
 * one side alone fails. The recipe and model tests gather faults into a list and assert at the
 * end, so one run reports every broken record they find.
 */
using Tidewrack.Engine.Core;
using Tidewrack.Game.Building;
using Tidewrack.Game.Content.Models;
using Tidewrack.Game.Inventory;
using Tidewrack.Game.Player;

namespace Tidewrack.Game.Tests.Content;

/// <summary>The item catalogue's part of the content lint.</summary>
public sealed partial class ContentLintTests
{
    /// <summary>Names the game's logic looks up; each must be in the catalogue exactly once.</summary>
    private static readonly string[] RequiredItems =
    [
        "Leaves", "Wood", "Scrap", "Log", "Rope", "Skin", "Seed", "Potato", "Flour", "Bob", "BobSea", "Fish", "Meat",
        "SharkMeat", "Bullets", "Bread", "BobNormal", "FishCooked", "MeatCooked", "PotatoCooked", "SharkCooked",
        "Hook1", "Hook2", "Hook3", "Hook4", "Hook5", "Hook6", "Axe1", "Axe2", "Axe3", "Spear1", "Spear2", "Spear3",
        "Spear4", "Torch1", "Torch2", "Torch3", "Crowbar", "Rog", "Gun",
    ];

    /// <summary>The six recipe resources, in the order crafting charges them.</summary>
    private static readonly string[] RecipeResources = ["Leaves", "Rope", "Scrap", "Wood", "Log", "Skin"];

    /// <summary>
    /// Shared by the tests here, which compare icons and meshes by reference and so need the
    /// shipped instances themselves, not rebuilt copies.
    /// </summary>
    private static readonly ItemCatalogue Items = ItemCatalogue.Shipped;

    /// <summary>
    /// 83 is the smallest count that has a record at index 82, the place the starter hook must
    /// hold.
    /// </summary>
    [Fact]
    public void The_catalogue_has_at_least_83_records() => Assert.True(Items.Count >= 83, $"{Items.Count} records");

    /// <summary>
    /// Logic finds items by exact name, so a missing name and a doubled one are both faults.
    /// </summary>
    [Fact]
    public void Every_name_the_logic_relies_on_is_in_the_catalogue_exactly_once()
    {
        // Groups before building the dictionary because a repeated name would make ToDictionary
        // throw, and the test could then not say which name it was.
        var counts = Items.Items.GroupBy(i => i.itemName, StringComparer.Ordinal).ToDictionary(g => g.Key, g => g.Count(), StringComparer.Ordinal);

        // A name that is absent counts as 0 through GetValueOrDefault, so missing and doubled
        // names fail alike and are printed with their count, for example "Rope ×0". Block names
        // are included because a block is built from the item of the same name.
        Assert.Empty(RequiredItems.Concat(BlockCatalogue.Shipped.Names).Where(n => counts.GetValueOrDefault(n) != 1).Select(n => $"{n} ×{counts.GetValueOrDefault(n)}"));
        // Catches doubles among the names that neither list above mentions.
        Assert.Empty(counts.Where(c => c.Value > 1).Select(c => c.Key));
    }

    [Fact]
    public void The_record_at_82_is_a_hook_a_new_player_can_start_gathering_with()
    {
        // Starter is picked by the catalogue itself; the asserts below pin which record that must
        // be.
        var starter = Items.Starter;

        // The released order in ShippedCatalogues puts Hook1 at index 82, counting from 0. A
        // record inserted before it would shift the hook and give new players something else.
        Assert.Equal(82, starter.itemId);
        Assert.StartsWith("Hook", starter.itemName, StringComparison.Ordinal);
        Assert.True(starter.isUseable && starter.isDeterioration && starter.itemCount == 1);
        Assert.Equal(ItemClass.Tools, starter.itemClass);

        // A player who wears the hook out must be able to make another one with nothing in hand.
        Assert.True(starter.isCraft);
        // A plain sum proves all six are zero because the recipe test rules out negative counts,
        // which could otherwise cancel out.
        Assert.Equal(0, starter.leavesCount + starter.ropesCount + starter.scrapCount + starter.woodCount + starter.logCount + starter.skinCount);
    }

    [Fact]
    public void Every_recipe_asks_for_real_resources_in_even_counts_and_takes_time()
    {
        // Proves the labels name real items first, since the self-reference check below compares
        // item names with them.
        Assert.All(RecipeResources, r => Assert.NotNull(Items.Find(r)));
        var faults = new List<string>();
        foreach (var item in Items.Items)
        {
            // Must stay in the order of RecipeResources: the loop uses one index for both arrays,
            // and a swap would blame the wrong resource and miss an item made of itself.
            int[] counts = [item.leavesCount, item.ropesCount, item.scrapCount, item.woodCount, item.logCount, item.skinCount];
            for (var r = 0; r < counts.Length; r++)
            {
                // Crafting charges half of each count, so an odd count would charge less than it says.
                if (counts[r] < 0 || counts[r] % 2 != 0)
                {
                    faults.Add($"{item.itemName}: {counts[r]} {RecipeResources[r]}");
                }

                // A count of zero is skipped, so Rope may be a recipe resource and still have a
                // record whose own rope count is 0.
                if (counts[r] > 0 && RecipeResources[r] == item.itemName)
                {
                    faults.Add($"{item.itemName} is made of itself");
                }
            }

            // Paid items need a time too, although the next check forbids them to be craftable.
            if ((item.isCraft || item.isPaid) && item.craftingTime <= 0)
            {
                faults.Add($"{item.itemName} takes no time to craft");
            }

            // A paid item must have isRewarded set and isCraft clear; either one wrong is
            // reported.
            if (item.isPaid && (item.isCraft || !item.isRewarded))
            {
                faults.Add($"{item.itemName} is paid but not only rewarded");
            }

            // The item class decides the crafting tab, so a craftable item of class None could not
            // be found there.
            if (item.isCraft && item.itemClass == ItemClass.None)
            {
                faults.Add($"{item.itemName} is crafted but in no tab");
            }
        }

        Assert.Empty(faults);
    }

    [Fact]
    public void Every_buildable_record_is_a_block_of_the_building_catalogue_and_every_block_has_its_record()
    {
        // Kept as a list because it is compared twice, once in each direction.
        var buildable = Items.Items.Where(i => i.isBuildiable).Select(i => i.itemName).ToList();

        // Except works on sets, so the two empty differences together mean both sides hold the
        // same names. Adding a block therefore needs an item record with isBuildiable set, and the
        // reverse.
        Assert.Empty(buildable.Except(BlockCatalogue.Shipped.Names));
        Assert.Empty(BlockCatalogue.Shipped.Names.Except(buildable));
        Assert.All(Items.Items.Where(i => i.isBuildiable), i =>
        {
            Assert.Equal(ItemClass.Build, i.itemClass);
            Assert.True(i.isUseable && !i.isDeterioration && !i.isFood && i.itemType == SlotType.Normal, i.itemName);
        });
    }

    /// <summary>
    /// Covers wear for the whole Tools class, then the level order inside four numbered families.
    /// </summary>
    [Fact]
    public void Tools_wear_and_their_tiers_come_at_rising_levels()
    {
        var tools = Items.Items.Where(i => i.itemClass == ItemClass.Tools).ToList();
        // Wear belongs to a single tool, so a tool cannot stack, and each one starts from a full
        // 100.
        Assert.All(tools, t => Assert.True(t.isDeterioration && t.isUseable && t.itemCount == 1 && t.itemDeterioration == 100, t.itemName));

        foreach (var family in new[] { "Hook", "Axe", "Spear", "Torch" })
        {
            // Tries the numbers 1 to 6 and lets OfType drop the nulls of tiers that do not exist,
            // so Axe can stop at 3 while Hook runs to 6. Levels stay in tier order.
            var levels = Enumerable.Range(1, 6).Select(n => Items.Find(family + n)).OfType<ItemPreview>().Select(t => t.itemLevel).ToList();
            Assert.True(levels.Count >= 3, family);
            // Comparing with the sorted copy allows equal neighbours: 1, 3, 3 passes here and
            // fails on the distinct count below. Both together mean strictly rising levels.
            Assert.Equal(levels.Order(), levels);
            Assert.Equal(levels.Count, levels.Distinct().Count());
        }
    }

    [Fact]
    public void Food_restores_thirst_or_hunger_and_every_bottled_drink_gives_its_bottle_back()
    {
        // Selected by the isFood flag, not by class, because the flag is what the bonus rules
        // below belong to.
        var food = Items.Items.Where(i => i.isFood).ToList();
        Assert.True(food.Count >= 10);
        Assert.All(food, f =>
        {
            Assert.True(f.isUseable && !f.isDeterioration && f.itemType == SlotType.Normal, f.itemName);
            // One bonus may be negative if the other outweighs it: thirst -0.2 with hunger 0.5
            // sums to 0.3 and passes. Each must lie above -1 and at most at 1.
            Assert.True(f.thirstBonus + f.hungryBonus > 0 && f.thirstBonus is > -1 and <= 1 && f.hungryBonus is > -1 and <= 1, f.itemName);
        });

        // Eating an item whose name holds "Bob" gives an empty bottle back: only drinks in a bottle may.
        Assert.Equal(["BobNormal"], food.Where(f => f.itemName.Contains("Bob", StringComparison.Ordinal)).Select(f => f.itemName));
        // The drink must quench thirst; the sum above would also accept one that only feeds.
        Assert.True(Items.Find("BobNormal")!.thirstBonus > 0);
        Assert.True(Items.Find("Bob")!.isUseable);
        // BobSea holds "Bob" in its name, so as food it would hand a bottle back as well.
        Assert.False(Items.Find("BobSea")!.isFood);
    }

    [Fact]
    public void Every_equipment_slot_type_has_a_unisex_piece_and_a_piece_for_each_hero_all_with_bonuses()
    {
        // Equipment is whatever has a slot type other than Normal. The class is then checked from
        // both sides, so slot type and class cannot drift apart.
        var equipment = Items.Items.Where(i => i.itemType != SlotType.Normal).ToList();
        Assert.All(equipment, e =>
        {
            Assert.Equal(ItemClass.Equipment, e.itemClass);
            Assert.True(e.isDeterioration && e.isUseable && e.itemCount == 1 && !e.isFood && !e.isBuildiable, e.itemName);
            // Adds up the four bonuses, so a piece may leave three of them at zero but not all
            // four.
            Assert.True(e.regenerationBonus + e.defenceBonus + e.thirstBonus + e.hungryBonus > 0, e.itemName);
            Assert.True(Bonus(e.defenceBonus, 100) && Bonus(e.regenerationBonus, 90) && Bonus(e.thirstBonus, 90) && Bonus(e.hungryBonus, 90), e.itemName);
        });
        // The reverse of the class check above: a record in the Equipment class without a slot
        // could never be worn.
        Assert.All(Items.Items.Where(i => i.itemClass == ItemClass.Equipment), e => Assert.NotEqual(SlotType.Normal, e.itemType));

        // Walks the enums themselves, so a new slot type or hero value fails here until items
        // exist for each pairing.
        foreach (var slot in Enum.GetValues<SlotType>().Where(s => s != SlotType.Normal))
        {
            foreach (var hero in Enum.GetValues<CharacterType>())
            {
                Assert.True(equipment.Any(e => e.itemType == slot && e.characterType == hero), $"{slot} has nothing for {hero}");
            }
        }

        // Both ends are included, so 0 and the cap itself pass.
        static bool Bonus(float value, float most) => value >= 0 && value <= most;
    }

    /// <summary>
    /// The last two checks are written as "not A, or B": they bind only records that wear out or
    /// that need a woman's texture.
    /// </summary>
    [Fact]
    public void Levels_and_stack_sizes_are_sensible()
    {
        Assert.All(Items.Items, i =>
        {
            Assert.InRange(i.itemLevel, 1, 50);
            Assert.True(i.itemCount >= 1, i.itemName);
            Assert.True(!i.isDeterioration || i.itemCount == 1, i.itemName);
            Assert.True(!i.needWomanTexture || i.itemClass == ItemClass.Equipment, i.itemName);
        });
    }

    [Fact]
    public void Every_record_has_a_model_of_its_own_and_its_icon_is_a_picture_of_that_model()
    {
        var faults = new List<string>();
        foreach (var item in Items.Items)
        {
            // Without a model the later checks have nothing to compare with, so the record is
            // reported once and skipped.
            if (ItemModels.Find(item.itemName) is not { } model)
            {
                faults.Add($"{item.itemName} has no model");
                continue;
            }

            if (model.Mesh.Indices.Length < 36)
            {
                faults.Add($"{item.itemName}'s model is hardly there");
            }

            // Compares by reference: the icon must hold the very mesh that ItemModels hands out,
            // and an equal copy fails. An icon without a picture gives null and fails too.
            if (!ReferenceEquals(item.itemIcon.Picture?.Mesh, model.Mesh))
            {
                faults.Add($"{item.itemName}'s icon is not a picture of its model");
            }

            // Her icon is her cut exactly when the record says she has one.
            var hers = ItemModels.Find(item.itemName, woman: true)!;
            // With needWomanTexture set there must be a woman's cut, a separate icon object and a
            // picture of her mesh. With it clear there must be no cut, the same icon object for
            // both heroes and the common mesh.
            if (item.needWomanTexture != ItemModels.HasWomansCut(item.itemName)
                || item.needWomanTexture == ReferenceEquals(item.itemIcon, item.itemIconWoman)
                || !ReferenceEquals(item.itemIconWoman.Picture?.Mesh, (item.needWomanTexture ? hers : model).Mesh))
            {
                faults.Add($"{item.itemName}: her icon does not follow needWomanTexture");
            }
        }

        Assert.Empty(faults);
        // The other direction: a model whose item was renamed or never added is caught here.
        Assert.DoesNotContain(ItemModels.Names, n => Items.Find(n) is null);
    }

    [Fact]
    public void Every_piece_of_equipment_is_worn_by_the_body_of_its_hero_and_every_worn_piece_is_an_item()
    {
        // Clothes hang on the spawned character, so a real runtime is needed. The template has to
        // be registered before Spawn can find it by name.
        using var runtime = new GameRuntime(new RuntimeOptions { LogToStandardError = false });
        CharacterTemplate.Register(runtime);
        var clothes = runtime.Spawn(CharacterTemplate.Name)!.Get<CharacterClothes>()!;
        var his = clothes.manClothes.Select(o => o.Name).ToHashSet(StringComparer.Ordinal);
        var hers = clothes.womanClothes.Select(o => o.Name).ToHashSet(StringComparer.Ordinal);

        var equipment = Items.Items.Where(i => i.itemType != SlotType.Normal).ToList();
        // Leaving out just the other hero's pieces keeps the unisex ones in, so a unisex piece
        // must appear on both bodies.
        Assert.Empty(equipment.Where(e => e.characterType != CharacterType.Woman && !his.Contains(e.itemName)).Select(e => "his " + e.itemName));
        Assert.Empty(equipment.Where(e => e.characterType != CharacterType.Man && !hers.Contains(e.itemName)).Select(e => "her " + e.itemName));
        // The pattern also rejects null, so a worn name fails both when no item has it and when
        // its item goes in a Normal slot.
        Assert.DoesNotContain(his.Concat(hers), n => Items.Find(n) is not { itemType: not SlotType.Normal });

        // A piece for the other hero only is not on this body.
        Assert.Empty(equipment.Where(e => e.characterType == CharacterType.Woman && his.Contains(e.itemName)).Select(e => e.itemName));
        Assert.Empty(equipment.Where(e => e.characterType == CharacterType.Man && hers.Contains(e.itemName)).Select(e => e.itemName));
    }

    [Fact]
    public void Every_equipment_record_has_one_slot_of_its_type_whose_sign_is_a_piece_of_that_type()
    {
        var slots = InventoryPanel.EquipmentSlots;
        // Takes the types from the records rather than the enum, so the test follows what the
        // catalogue really uses.
        var types = Items.Items.Where(i => i.itemType != SlotType.Normal).Select(i => i.itemType).Distinct();

        // A type without a slot counts 0 and one with two slots counts 2; both fail, since a piece
        // must have one definite place.
        Assert.DoesNotContain(types, t => slots.Count(s => s.Type == t) != 1);
        // A sign that names no item gives null, which equals no slot type, so a misspelt sign
        // fails as well.
        Assert.All(slots, s => Assert.Equal(s.Type, Items.Find(s.Sign)?.itemType));
    }
}
