/*
 * Lists the raft blocks as item models: a name, the function that builds the mesh and the turn in
 * degrees at which the item is shown. Blocks of one piece pass their builder straight in, while
 * blocks with moving or loose parts go through Whole, which asks BlockParts for the assembled
 * model. Block fills in the common view from above where an entry gives no turn of its own.
 */
using System.Numerics;
using Tidewrack.Engine.Geometry;

namespace Tidewrack.Game.Content.Models;

/// <summary>The raft blocks as items: a picture of the block, the placed block's own model where there is one.</summary>
public static class BlockItemModels
{
    /// <summary>Blocks seen a little more from above than small things, so their tops show.</summary>
    private static readonly Vector3 FromAbove = new(-30f, 35f, 0f);

    /// <summary>
    /// The list is built anew on each read, lookups in BlockParts included, so a caller that needs
    /// it often should keep the result. Yaws near 200 show the side opposite to the one a yaw near
    /// 20 shows.
    /// </summary>
    public static IEnumerable<ItemModel> All =>
    [
        new("Floor", RaftBlockModels.Floor, new Vector3(-40f, 30f, 0f)),
        Block("Foundation", BuildingModels.Foundation, new Vector3(-25f, 30f, 0f)),
        Block("UpperFloor", BuildingModels.UpperFloor),
        Block("Roof", BuildingModels.Roof, new Vector3(-20f, 40f, 0f)),
        new("Wall", RaftBlockModels.Wall, new Vector3(-20f, 200f, 0f)),
        Block("WallWindow", BuildingModels.WallWindow, new Vector3(-15f, 200f, 0f)),
        Block("WallDoor", BuildingModels.WallDoor, new Vector3(-15f, 215f, 0f)),
        Block("Column", BuildingModels.Column),
        Block("Ladder", BuildingModels.Ladder, new Vector3(-15f, 240f, 0f)),
        Block("Spikes", BuildingModels.Spikes, new Vector3(-20f, 40f, 0f)),
        Block("Bridge", BuildingModels.Bridge, new Vector3(-30f, 55f, 0f)),
        Block("Hoist", BuildingModels.Hoist, new Vector3(-15f, 20f, 0f)),
        Block("HoistArea", BuildingModels.HoistArea),
        Block("Fence", BuildingModels.Fence, new Vector3(-20f, 25f, 0f)),
        Block("Table", Whole("Table")),
        Block("Chair", BuildingModels.Chair, new Vector3(-20f, 145f, 0f)),
        Block("Flag", BuildingModels.Flag, new Vector3(-10f, 20f, 0f)),
        Block("FlowerPot", BuildingModels.FlowerPot, new Vector3(-20f, 30f, 0f)),
        Block("Crates", Whole("Crates")),
        new("Hammock", HammockModel.Build, new Vector3(-35f, 60f, 0f)),
        Block("Chest", Whole("Chest"), new Vector3(-25f, 30f, 0f)),
        Block("Grill", Whole("Grill"), new Vector3(-35f, 30f, 0f)),
        Block("Filter", Whole("Filter"), new Vector3(-15f, 30f, 0f)),
        Block("Stove", Whole("Stove"), new Vector3(-15f, 25f, 0f)),
        Block("Mill", Whole("Mill"), new Vector3(-25f, 30f, 0f)),
        Block("Sawmill", Whole("Sawmill"), new Vector3(-25f, 20f, 0f)),
        Block("FishTrap", Whole("FishTrap"), new Vector3(-15f, 60f, 0f)),
        Block("PalmTree", Whole("PalmTree"), new Vector3(-20f, 30f, 0f)),
        Block("PotatoTree", Whole("PotatoTree")),
        Block("Torch", Whole("Torch"), new Vector3(-10f, 30f, 0f)),
        Block("WaterWheel", Whole("WaterWheel"), new Vector3(-10f, 60f, 0f)),
        Block("Catapult", Whole("Catapult"), new Vector3(-15f, 55f, 0f)),
        Block("Trap", StationModels.Trap, new Vector3(-40f, 30f, 0f)),
    ];

    /// <summary>
    /// The name must match a model in BlockParts exactly, case included. Find returns null for an
    /// unknown one, and the lookup runs while All is being built, so one wrong name makes the whole
    /// list throw, not just its own entry.
    /// </summary>
    private static Action<MeshBuilder> Whole(string name) => BlockParts.Find(name)!.Whole;

    /// <summary>
    /// Only a turn left out falls back to FromAbove; an explicit zero vector is kept as no turn.
    /// </summary>
    private static ItemModel Block(string name, Action<MeshBuilder> parts, Vector3? turn = null) => new(name, parts, turn ?? FromAbove);
}
