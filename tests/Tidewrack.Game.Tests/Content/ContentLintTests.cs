/*
 * Runs the same checks over every catalogue listed in ShippedCatalogues.All, then tests the values
 * of blocks and debris on their own. Each theory receives a catalogue's name, fetches its
 * LintedCatalogue through Named and looks its references up in the model registry, the texts, the
 * registered templates or the network manifest. A catalogue that leaves a reference list empty
 * passes that check without doing anything. Registered templates and parsed texts are costly to
 * get, so they are built once on first use and shared.
 */
using System.Xml.Linq;
using Tidewrack.Engine.Core;
using Tidewrack.Game.Building;
using Tidewrack.Game.Content;
using Tidewrack.Game.Content.Models;
using Tidewrack.Game.Platform.Network;
using Tidewrack.Game.Sea;
using Tidewrack.Game.Text;
using Tidewrack.Game.World;

namespace Tidewrack.Game.Tests.Content;

/// <summary>
/// Lints every authored catalogue together (<see cref="ShippedCatalogues"/>): no name twice, the released order kept,
/// and every name a record refers to exists: models, texts in six languages, templates, the network manifest.
/// </summary>
public sealed partial class ContentLintTests
{
    /// <summary>
    /// Static and lazy because xUnit makes a new instance of the class for each test case. The
    /// names are copied into a set before the runtime is disposed, so the set can outlive it.
    /// </summary>
    private static readonly Lazy<IReadOnlySet<string>> RegisteredTemplates = new(() =>
    {
        using var runtime = new GameRuntime(new RuntimeOptions { LogToStandardError = false });
        WorldTemplates.Register(runtime);
        return runtime.Templates.Names.ToHashSet(StringComparer.Ordinal);
    });

    /// <summary>
    /// Reads the Value elements under the root's first child and keys them by their name attribute.
    /// Grouping first keeps a repeated key from throwing; its first entry is the one tested.
    /// </summary>
    private static readonly Lazy<Dictionary<string, XElement>> TextEntries = new(() =>
        XDocument.Parse(LocalizationDocument.ReadShipped()).Root!.Elements().First().Elements("Value")
            .GroupBy(e => (string)e.Attribute("name")!, StringComparer.Ordinal)
            .ToDictionary(g => g.Key, g => g.First(), StringComparer.Ordinal));

    /// <summary>
    /// Hands out plain names instead of the records, so each case is labelled by its catalogue. A
    /// catalogue added to All joins every theory that uses this.
    /// </summary>
    public static TheoryData<string> Catalogues => [.. ShippedCatalogues.All.Select(c => c.Name)];

    [Theory]
    [MemberData(nameof(Catalogues))]
    public void No_record_name_is_given_twice(string catalogue)
    {
        // Ordinal comparison, so names that differ only in case count as two names.
        var twice = ShippedCatalogues.Named(catalogue).Entries.GroupBy(n => n, StringComparer.Ordinal).Where(g => g.Count() > 1).Select(g => g.Key).ToList();
        Assert.Empty(twice);
    }

    /// <summary>
    /// Saved data refers to these positions and names, so a change in the released part would make
    /// old saves point at other records.
    /// </summary>
    [Theory]
    [MemberData(nameof(Catalogues))]
    public void The_released_records_keep_their_places_and_new_ones_come_after_them(string catalogue)
    {
        var linted = ShippedCatalogues.Named(catalogue);
        // Compares just the first entries, as many as were released: four for blocks, leaving
        // anything from the fifth on free. A removed record shifts or shortens that part and
        // fails.
        Assert.Equal(linted.Released, linted.Entries.Take(linted.Released.Count));
    }

    [Theory]
    [MemberData(nameof(Catalogues))]
    public void Every_model_a_record_names_is_built_in_code(string catalogue) =>
        Assert.Empty(ShippedCatalogues.Named(catalogue).Models.Where(m => !ModelRegistry.Contains(m.Model)).ToList());

    [Theory]
    [MemberData(nameof(Catalogues))]
    public void Every_text_a_record_names_has_a_text_in_each_of_the_six_languages(string catalogue)
    {
        var missing = new List<string>();
        foreach (var (entry, key) in ShippedCatalogues.Named(catalogue).Texts)
        {
            // An unknown key gives null here and is then reported as missing in each language,
            // rather than stopping the test at the first one.
            var texts = TextEntries.Value.GetValueOrDefault(key);
            missing.AddRange(LanguageCodes.All
                .Where(code => texts?.Element(code) is not { } text || string.IsNullOrWhiteSpace(text.Value))
                .Select(code => $"{entry}: \"{key}\" in {code}"));
        }
        Assert.Empty(missing);
    }

    [Theory]
    [MemberData(nameof(Catalogues))]
    public void Every_template_a_record_stands_for_is_registered_by_the_game(string catalogue) =>
        Assert.Empty(ShippedCatalogues.Named(catalogue).Templates.Where(t => !RegisteredTemplates.Value.Contains(t.Template)).ToList());

    /// <summary>
    /// Peers create these templates over the network, so being registered locally is not enough.
    /// </summary>
    [Theory]
    [MemberData(nameof(Catalogues))]
    public void Every_networked_template_of_a_record_is_in_the_network_manifest(string catalogue)
    {
        var manifest = GameNetworkManifest.Load();
        Assert.Empty(ShippedCatalogues.Named(catalogue).NetworkTemplates.Where(t => !manifest.Templates.ContainsKey(t.Template)).ToList());
    }

    /// <summary>
    /// Lists the names of all faulty blocks at once. The collider count is tested separately
    /// because All is true for an empty list.
    /// </summary>
    [Fact]
    public void Blocks_have_health_a_tag_solid_colliders_and_a_ghost_with_a_volume_and_a_probe()
    {
        // A box with one side at zero has no volume, so all three sides must be positive.
        static bool Solid(BoxShape box) => box.Size.X > 0 && box.Size.Y > 0 && box.Size.Z > 0;
        Assert.Empty(BlockCatalogue.Shipped.Records.Where(b =>
            b.BlockHealth <= 0 || string.IsNullOrWhiteSpace(b.Tag) || b.Colliders.Count == 0 || !b.Colliders.All(Solid)
            || !Solid(b.Preview.Volume) || !Solid(b.Preview.Probe)).Select(b => b.Name));
    }

    /// <summary>The blocks later parts of the game give behaviour to, and the action each one's volume offers.</summary>
    public static TheoryData<string, string?> Placeables => new()
    {
        { "Hammock", "Hammock" }, { "Chest", "Chest" }, { "Grill", "Cooking" }, { "Filter", "Filter" }, { "Stove", "Stove" },
        { "Mill", "Mill" }, { "Sawmill", "Sawmill" }, { "FishTrap", "FishTrap" }, { "PalmTree", "PalmTree" },
        { "PotatoTree", "PotatoTree" }, { "Torch", "Torch" }, { "WaterWheel", "WaterWhell" }, { "Catapult", "Catapult" },
        { "Trap", null },
    };

    [Theory]
    [MemberData(nameof(Placeables))]
    public void A_block_with_behaviour_stands_apart_from_the_merged_raft_with_the_volume_of_its_action(string name, string? action)
    {
        var block = BlockCatalogue.Shipped[name];
        // A static block may be merged into the raft, and then it could no longer act as an object
        // of its own.
        Assert.False(block.IsStatic);
        // Trap expects null: it offers no action, so it must have no interaction tag, and the size
        // check below is skipped for it.
        Assert.Equal(action, block.Interaction?.Tag);
        if (block.Interaction is { } volume)
        {
            Assert.True(volume.Size.X > 0 && volume.Size.Y > 0 && volume.Size.Z > 0);
        }
    }

    [Fact]
    public void Every_sort_has_a_block_and_tags_that_matter_in_play_are_never_merged_away()
    {
        var blocks = BlockCatalogue.Shipped.Records;
        // Both sides are in ascending order, so equality means that each sort has at least one
        // block and that no block uses a value outside the enum.
        Assert.Equal(Enum.GetValues<ObjectSorts>(), blocks.Select(b => b.Sort).Distinct().Order());

        // Merged with other blocks a block would lose its tag (only "Foundation" survives a merge).
        Assert.DoesNotContain(blocks, b => b.IsStatic && b.Tag is "Defence" or "Trap" or "Hammock" or "Chest");
        // Exactly these two blocks may carry the bitten tag; a third block given it, or one losing
        // it, fails.
        Assert.Equal(["Floor", "Foundation"], blocks.Where(b => b.Tag == GameManager.BittenTag).Select(b => b.Name).Order());

        // The axe only fells what is tagged with "Palm": a planter's block must not be.
        Assert.DoesNotContain(blocks, b => b.Tag.Contains("Palm", StringComparison.Ordinal));
        Assert.Equal("Trap", BlockCatalogue.Shipped["Trap"].Tag);
        Assert.NotNull(BlockCatalogue.Shipped["Trap"].Catcher);
    }

    /// <summary>
    /// Density must stay below that of water or the piece would sink. Weight alone may be zero,
    /// which Palm and ItemBox rely on.
    /// </summary>
    [Fact]
    public void Debris_floats_with_a_positive_size_density_mass_and_speed() =>
        Assert.Empty(DebrisCatalogue.Shipped.Records.Where(d => d.Radius <= 0 || d.Density <= 0 || d.Density >= Float.WATER_DENSITY || d.Mass <= 0 || d.Speed <= 0 || d.Weight < 0).ToList());

    [Fact]
    public void Every_kind_of_debris_is_taken_as_a_barrel_a_palms_resources_the_item_box_or_an_item_of_the_catalogue()
    {
        // These tags are handled without an item of the same name; any other tag must be found in
        // the item catalogue.
        string[] special = ["Barrel", "PalmResources", DebrisCatalogue.ItemBox];
        Assert.Empty(DebrisCatalogue.Shipped.Records.Where(d => !special.Contains(d.Tag) && Game.Inventory.ItemCatalogue.Shipped.Find(d.Tag) is null).ToList());
        Assert.Equal("PalmResources", DebrisCatalogue.Shipped[DebrisCatalogue.Palm].Tag);
        Assert.Equal(0, DebrisCatalogue.Shipped[DebrisCatalogue.Palm].Weight);
        Assert.Equal(0, DebrisCatalogue.Shipped[DebrisCatalogue.ItemBox].Weight);
    }
}
