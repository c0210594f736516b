/*
 * Describes the blocks that are more than one mesh: a base builder plus named parts, each with its
 * place in the block's own space and its own builder. The table is filled once, when the type is
 * first used, and Find searches it by exact name. BlockItemModels takes the assembled models from
 * here, so a model renamed in this table must be renamed there too.
 */
using System.Numerics;

namespace Tidewrack.Game.Content.Models;

/// <summary>The models of the working blocks and of the decorations with odds and ends, as a base and parts, found by the block's model name.</summary>
public static class BlockParts
{
    /// <summary>
    /// One spot shared by the four foods of the grill. The fish alone keeps the default icon scale;
    /// the other three have 0, as they would lie in the same place.
    /// </summary>
    private static readonly Vector3 OnGrate = new(0, 0.47f, 0);

    /// <summary>
    /// Must stay below OnGrate: static initialisers run in textual order, and above it the foods
    /// would be placed at zero. Part names carry the model's name before the dot. Places are tied
    /// to the base's measures by hand: in Crates the lantern's 1.2 is the top of the barrel, the
    /// bottle's 1.09 is the upper crate's centre 0.85 plus half its size 0.48, and the rope's 0.5
    /// is the top of the smaller crate. Move the base in BuildingModels and these must follow.
    /// </summary>
    public static IReadOnlyList<PartedModel> All { get; } =
    [
        new("Grill", StationModels.GrillBase,
        [
            new("Grill.Fire", new Vector3(0, 0.08f, 0), StationModels.Fire, Glows: true),
            new("Grill.Fish", OnGrate, StationModels.FishOnGrill),
            new("Grill.Meat", OnGrate, StationModels.Meat, IconScale: 0f),
            new("Grill.Potato", OnGrate, StationModels.Potatoes, IconScale: 0f),
            new("Grill.SharkMeat", OnGrate, StationModels.SharkSteak, IconScale: 0f),
        ]),
        new("Filter", StationModels.FilterBase,
        [
            new("Filter.Fire", new Vector3(0, 0.06f, 0), StationModels.SmallFire, Glows: true),
            new("Filter.Bob", new Vector3(0, 0, 0.42f), StationModels.Bottle),
        ]),
        new("Stove", StationModels.StoveBase,
        [
            new("Stove.Fire", new Vector3(0, 0.36f, 0.36f), StationModels.SmallFire, Glows: true),
        ]),
        new("Mill", StationModels.MillBase,
        [
            new("Mill.Stone", new Vector3(0, 0.77f, 0), StationModels.MillStone),
        ]),
        new("Sawmill", StationModels.SawmillBase,
        [
            new("Sawmill.Blade", new Vector3(0, 0.75f, 0), StationModels.SawBlade),
            new("Sawmill.Log", new Vector3(-0.45f, 0.79f, 0), StationModels.SawLog),
            new("Sawmill.Wood", new Vector3(0.55f, 0.667f, 0.22f), StationModels.SawWood, IconScale: 0f),
        ]),
        new("FishTrap", StationModels.FishTrapBase,
        [
            new("FishTrap.Fish", new Vector3(0.05f, 0.3f, 0.1f), StationModels.Fish),
        ]),
        new("PalmTree", StationModels.PalmTreeBase,
        [
            new("PalmTree.Palm", new Vector3(0, 0.38f, 0), StationModels.Palm, IconScale: 0.4f),
        ]),
        new("PotatoTree", StationModels.PotatoTreeBase,
        [
            new("PotatoTree.Crop", new Vector3(0, 0.38f, 0), StationModels.PotatoCrop),
        ]),
        new("Torch", StationModels.TorchBase,
        [
            new("Torch.Flame", new Vector3(0, 1.39f, 0), StationModels.Flame, Glows: true),
        ]),
        new("WaterWheel", StationModels.WaterWheelBase,
        [
            new("WaterWheel.Wheel", new Vector3(0, 0.65f, 0), StationModels.Wheel),
            new("WaterWheel.Light", new Vector3(0.45f, 1.555f, 0), StationModels.LampLight, Glows: true),
        ]),
        new("Catapult", StationModels.CatapultBase,
        [
            new("Catapult.Frame", Vector3.Zero, StationModels.CatapultFrame),
            new("Catapult.Arm", new Vector3(0, 0.9f, 0), StationModels.CatapultArm),
        ]),
        new("Chest", StationModels.ChestBase,
        [
            new("Chest.Lid", new Vector3(0, 0.72f, -0.37f), StationModels.ChestLid),
        ]),
        new("Crates", BuildingModels.Crates,
        [
            new("Crates.Lantern", new Vector3(0.45f, 1.2f, 0.45f), DecorationModels.Lantern),
            new("Crates.Rope", new Vector3(0.35f, 0.5f, -0.18f), DecorationModels.RopeCoil),
            new("Crates.Bottle", new Vector3(-0.12f, 1.09f, 0.08f), StationModels.Bottle),
            new("Crates.Buoy", new Vector3(-0.62f, 0f, -0.45f), DecorationModels.Buoy, IconScale: 0f),
        ]),
        new("Table", BuildingModels.Table,
        [
            new("Table.Mug", new Vector3(-0.3f, 0.83f, -0.2f), DecorationModels.Mug),
            new("Table.Plate", new Vector3(0.02f, 0.83f, -0.25f), DecorationModels.PlateWithFish),
            new("Table.Bottle", new Vector3(-0.3f, 0.83f, 0.28f), StationModels.Bottle, IconScale: 0f),
            new("Table.Shell", new Vector3(0.32f, 0.83f, -0.3f), DecorationModels.Shell, IconScale: 0f),
        ]),
    ];

    /// <summary>The parted model of this name, or null for a block whose model is all of one piece.</summary>
    public static PartedModel? Find(string model) => All.FirstOrDefault(m => m.Name == model);
}
