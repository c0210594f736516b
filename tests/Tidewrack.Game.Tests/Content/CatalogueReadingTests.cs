/*
 * Checks the path from catalogue text to live objects: Catalogue.Parse turns a JSON list into
 * records found by name, WorldTemplates.Register turns records into templates, and Spawn builds an
 * object from a template's prefix and name. Parsing refuses malformed text with
 * InvalidDataException, whereas an unknown model name passes it and fails at registration with
 * KeyNotFoundException. Tests that spawn create their own runtime and must register before they
 * spawn.
 */
using System.Numerics;
using Tidewrack.Engine.Core;
using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.Physics;
using Tidewrack.Game.Building;
using Tidewrack.Game.Content;
using Tidewrack.Game.Inventory;
using Tidewrack.Game.Scene;
using Tidewrack.Game.Sea;
using Tidewrack.Game.World;

namespace Tidewrack.Game.Tests.Content;

/// <summary>How a catalogue file becomes records and records become templates.</summary>
public sealed class CatalogueReadingTests
{
    /// <summary>
    /// One bare row without the enclosing list, so each test can wrap it in brackets once or twice.
    /// The misspelt-model test replaces the exact text "Log" in it; if that text changes here, the
    /// replacement silently does nothing.
    /// </summary>
    private const string Plank = """{ "name": "Plank", "tag": "Wood", "model": "Log", "radius": 0.4, "density": 500, "mass": 3, "speed": 0.7, "weight": 2 }""";

    [Fact]
    public void A_debris_row_naming_a_model_is_all_a_new_kind_of_debris_needs()
    {
        using var runtime = new GameRuntime(new RuntimeOptions { LogToStandardError = false });
        var debris = Catalogue<DebrisRecord>.Parse($"[{Plank}]", "debris test");
        WorldTemplates.Register(runtime, BlockCatalogue.Shipped, debris);

        using (runtime.Enter())
        {
            // A template's name is the prefix plus the record's name, so a new row can be spawned
            // without any code that knows of it.
            var plank = runtime.Spawn(GameManager.DebrisTemplatePrefix + "Plank")!;
            Assert.Equal("Wood", plank.Tag);
            Assert.Equal((500f, 0.7f, 3f), (plank.Get<Float>()!.density, plank.Get<Float>()!.speed, plank.Get<Body>()!.Mass));
            // The row's radius ends up on the first child's WaveRider as its half size, while
            // density, speed and mass sit on the root. The lookup is by position, so the order of
            // children matters.
            Assert.Equal(0.4f, plank.Transform.GetChild(0).Object.Get<WaveRider>()!.halfSize);
        }
    }

    [Fact]
    public void A_block_is_built_from_its_row_with_its_health_tag_collider_and_static_flag()
    {
        using var runtime = new GameRuntime(new RuntimeOptions { LogToStandardError = false });
        WorldTemplates.Register(runtime);

        using (runtime.Enter())
        {
            var wall = runtime.Spawn(GameManager.BlockTemplatePrefix + "Wall")!;
            var collider = wall.Get<ColliderBox>()!;
            Assert.Equal(("Wall", 100, true), (wall.Tag, wall.Get<CraftedItem>()!.blockHealth, wall.IsStatic));
            // Single also demands that the wall's row lists exactly one collider. Size and centre
            // are compared with the row itself, so retuning the shipped wall does not break the
            // test.
            var row = BlockCatalogue.Shipped["Wall"].Colliders.Single();
            Assert.Equal((row.Size, row.Centre), (collider.Size, collider.Centre));
            // The same object, not an equal one: the block points at the entry of the shipped item
            // catalogue.
            Assert.Same(ItemCatalogue.Shipped.Find("Wall"), wall.Get<CraftedItem>()!.ItemView);
            // The counterpart to the wall, showing that the static flag comes from the block's row
            // and is not set for all blocks.
            Assert.False(runtime.Spawn(GameManager.BlockTemplatePrefix + "Chest")!.IsStatic);

            // A station offers its action through a volume of its own, on the layer the player's pickup reads.
            var grill = runtime.Spawn(GameManager.BlockTemplatePrefix + "Grill")!;
            var volume = grill.FindChild("Interaction")!;
            Assert.Equal(("Cooking", GameLayers.Interaction, true), (volume.Tag, volume.Layer, volume.Get<ColliderBox>()!.IsTrigger));
        }
    }

    [Fact]
    public void A_ghost_is_the_blocks_silhouette_with_a_trigger_volume_and_a_probe_that_sees_only_the_raft_and_the_water()
    {
        using var runtime = new GameRuntime(new RuntimeOptions { LogToStandardError = false });
        WorldTemplates.Register(runtime);

        using (runtime.Enter())
        {
            var ghost = runtime.Spawn(PreviewTemplates.Prefix + "Roof")!;
            var preview = ghost.Get<PreviewObject>()!;
            // The flag called second tells the two volumes apart: false on the ghost itself and
            // true on the child that serves as its probe.
            Assert.Equal((ObjectSorts.roof, false), (preview.sort, preview.second));
            Assert.True(preview.childCollider!.second);
            Assert.True(ghost.Get<ColliderBox>()!.IsTrigger && preview.childCollider.Get<ColliderBox>()!.IsTrigger);
            // A fresh ghost starts out in the red material, before anything has judged its place.
            Assert.Equal(PreviewMaterials.Red, preview.graphics!.Object.Get<MeshDrawer>()!.Material!.Name);
            Assert.Equal(GameLayers.Preview, ghost.Layer);
            Assert.True(runtime.Physics.Layers.Collide(GameLayers.Preview, GameLayers.Default) && runtime.Physics.Layers.Collide(GameLayers.Preview, GameLayers.Water));
            // The ghost must ignore players and other ghosts; otherwise their colliders would be
            // counted as things in its way.
            Assert.False(runtime.Physics.Layers.Collide(GameLayers.Preview, GameLayers.Players) || runtime.Physics.Layers.Collide(GameLayers.Preview, GameLayers.Preview));
        }
    }

    [Fact]
    public void A_record_naming_a_model_that_does_not_exist_stops_the_registration()
    {
        using var runtime = new GameRuntime(new RuntimeOptions { LogToStandardError = false });
        // Parsing accepts the misspelt model because it does not look models up, so the failure
        // has to come from Register.
        var debris = Catalogue<DebrisRecord>.Parse($"[{Plank.Replace("\"Log\"", "\"Lgo\"", StringComparison.Ordinal)}]", "debris test");

        var error = Assert.Throws<KeyNotFoundException>(() => WorldTemplates.Register(runtime, BlockCatalogue.Shipped, debris));
        // The quoted name in the message is what leads to the faulty row.
        Assert.Contains("\"Lgo\"", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Each row has one slip, and its second argument is just the text shown when the check fails.
    /// Whatever the slip, from a missing key to text cut off after the first bracket, the caller
    /// sees the same exception type with the file's name in the message.
    /// </summary>
    [Theory]
    [InlineData("""[{ "name": "Plank", "tag": "Wood", "model": "Log", "radius": 0.4, "density": 500, "mass": 3, "weight": 1 }]""", "a missing key")]
    [InlineData("""[{ "name": "Plank", "tag": "Wood", "model": "Log", "radius": 0.4, "density": 500, "mass": 3, "speed": 0.7, "weight": 1, "sped": 1 }]""", "a key no field takes")]
    [InlineData("""[{ "name": "Plank", "tag": "Wood", "model": null, "radius": 0.4, "density": 500, "mass": 3, "speed": 0.7, "weight": 1 }]""", "a null name")]
    [InlineData("""[{ "name": "Plank", "tag": "Wood", "model": "Log", "radius": "0.4", "density": 500, "mass": 3, "speed": 0.7, "weight": 1 }]""", "a number in quotes")]
    [InlineData("""{ "name": "Plank" }""", "no list")]
    [InlineData("""[""", "a cut file")]
    public void A_debris_file_with_a_slip_is_refused_with_the_files_name(string json, string slip)
    {
        var error = Assert.Throws<InvalidDataException>(() => Catalogue<DebrisRecord>.Parse(json, "debris.json"));
        Assert.True(error.Message.Contains("debris.json", StringComparison.Ordinal), slip);
    }

    [Fact]
    public void A_block_row_needs_a_known_sort()
    {
        // SORT is a placeholder. Replacing the bare word keeps the quotes and gives a string,
        // while replacing it together with its quotes gives the number 9. The ordinal comparison
        // leaves the lower-case "sort" key alone.
        const string Row = """[{ "name": "Raft", "sort": "SORT", "static": true, "blockHealth": 100, "tag": "Foundation", "colliders": [{ "size": [2, 0.3, 2], "centre": [0, 0, 0] }], "model": "Floor", "preview": { "volume": { "size": [1, 1, 1], "centre": [0, 0, 0] }, "probe": { "size": [1, 1, 1], "centre": [0, 0, 0] } } }]""";
        Assert.Equal(ObjectSorts.hoist_area, Catalogue<BlockRecord>.Parse(Row.Replace("SORT", "hoist_area", StringComparison.Ordinal), "blocks.json")["Raft"].Sort);
        // The sort must be spelt as the enum member is, underscore included, and the line below
        // shows that a number is refused too.
        Assert.Throws<InvalidDataException>(() => Catalogue<BlockRecord>.Parse(Row.Replace("SORT", "hoistArea", StringComparison.Ordinal), "blocks.json"));
        Assert.Throws<InvalidDataException>(() => Catalogue<BlockRecord>.Parse(Row.Replace("\"SORT\"", "9", StringComparison.Ordinal), "blocks.json"));
    }

    [Theory]
    [InlineData("[2, 0.3]")]
    [InlineData("[2, 0.3, 2, 1]")]
    [InlineData("[2, \"0.3\", 2]")]
    [InlineData("{ \"x\": 2 }")]
    public void A_collider_vector_is_exactly_three_numbers(string vector)
    {
        // With two dollar signs only doubled braces insert a value, so the single braces of the
        // JSON stay as they are. Only the collider's size varies; the other vectors are valid, so
        // a refusal can come from nothing else.
        var json = $$"""[{ "name": "Raft", "static": true, "blockHealth": 100, "tag": "Foundation", "colliders": [{ "size": {{vector}}, "centre": [0, 0, 0] }], "model": "Floor", "sort": "foundation", "preview": { "volume": { "size": [1, 1, 1], "centre": [0, 0, 0] }, "probe": { "size": [1, 1, 1], "centre": [0, 0, 0] } } }]""";
        Assert.Throws<InvalidDataException>(() => Catalogue<BlockRecord>.Parse(json, "blocks.json"));
    }

    [Fact]
    public void Two_records_of_one_name_are_refused_and_an_unknown_name_is_asked_for_in_vain()
    {
        // A repeated name is refused even when both rows are identical, since a record is looked
        // up by its name and must be unique.
        var twice = Assert.Throws<InvalidDataException>(() => Catalogue<DebrisRecord>.Parse($"[{Plank}, {Plank}]", "debris.json"));
        Assert.Contains("\"Plank\" twice", twice.Message, StringComparison.Ordinal);

        var one = Catalogue<DebrisRecord>.Parse($"[{Plank}]", "debris.json");
        Assert.Equal(0.7f, one["Plank"].Speed);
        // The indexer throws for an unknown name instead of returning null, so a caller need not
        // check its result.
        Assert.Throws<KeyNotFoundException>(() => one["Barrel"]);
    }
}
