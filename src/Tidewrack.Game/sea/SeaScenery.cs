using System.Numerics;
using Tidewrack.Engine.Core;
using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.Objects;
using Tidewrack.Engine.Physics;
using Tidewrack.Game.Content.Models;
using Tidewrack.Game.Scene;

namespace Tidewrack.Game.Sea;

/// <summary>
/// What the game scene's sea holds besides the raft: the water that carries a swimmer (a solid plane below the
/// surface, tagged "Water", so a swimmer's head stays above it), and a small island downstream of the drift,
/// where debris that nobody caught washes up.
/// </summary>
public static class SeaScenery
{
    /// <summary>The top of the plane a swimmer treads on.</summary>
    public const float SwimDepth = -1.3f;

    /// <summary>Where the island lies: down the drift from the raft, close enough to swim to.</summary>
    public static readonly Vector3 IslandPosition = new(-30f, 0f, -26f);

    public static void Build(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var water = runtime.CreateObject("Water");
        water.Tag = "Water";
        water.Layer = GameLayers.Water;
        water.IsStatic = true;
        water.Transform.Position = new Vector3(0f, SwimDepth - 5f, 0f);
        water.Add(new ColliderBox { Size = new Vector3(4000f, 10f, 4000f) });
        BuildIsland(runtime, IslandPosition);
        BuildSurfaces(runtime);
    }

    /// <summary>
    /// The drawn sea reflects the sky, which is wrong from below: it is drawn above water only, and under water a
    /// pale, see-through sheet stands for the surface overhead, fading into the murk with distance.
    /// </summary>
    public static void BuildSurfaces(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        foreach (var obj in runtime.Objects.All)
        {
            if (obj.Get<SeaSurface>() is not null)
            {
                obj.Layer = GameLayers.AboveWaterOnly;
            }
        }

        var sheet = runtime.CreateObject("Surface from below");
        sheet.Layer = GameLayers.BelowWaterOnly;
        var look = new Material("Surface from below", new Colour(0.42f, 0.78f, 0.8f, 0.75f)) { Shader = ShaderKind.Unlit, Transparent = true, DoubleSided = true };
        sheet.Add(new MeshDrawer()).Set(Engine.Geometry.MeshShapes.Plane(600f, 8), look);
        sheet.Add(new UnderSurface());
    }

    public static SceneObject BuildIsland(GameRuntime runtime, Vector3 at)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var material = new Material("Island", Colour.White);
        var island = runtime.CreateObject("Island");
        island.Tag = "Island";
        island.Layer = GameLayers.Default;
        island.IsStatic = true;
        island.Transform.Position = at;
        var sand = IslandModel.Sand();
        island.Add(new MeshDrawer()).Set(sand, material);
        island.Add(new ColliderMesh { Mesh = sand });

        var rocks = runtime.CreateObject("Rocks", island.Transform);
        rocks.IsStatic = true;
        rocks.Add(new MeshDrawer()).Set(IslandModel.Rocks(), material);

        // Its palms are the room's: the master plants them, and a felled one grows again.
        island.Add(new IslandGrove());

        // Debris that drifts into the shallows is held there.
        var shallows = runtime.CreateObject("Shallows", island.Transform);
        shallows.Tag = "Island";
        shallows.Add(new ColliderSphere { Radius = IslandModel.Radius + 1.2f, IsTrigger = true });
        return island;
    }
}
