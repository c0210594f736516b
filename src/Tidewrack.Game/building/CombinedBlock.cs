using System.Numerics;
using System.Runtime.CompilerServices;
using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.Geometry;
using Tidewrack.Engine.Objects;

namespace Tidewrack.Game.Building;

/// <summary>
/// One separate block's mesh as the combiner holds it: where it stands under the source, which tile it fills, its
/// model as drawn (without the faces its neighbours cover) and the shapes it adds to its area's collider.
/// </summary>
internal sealed class CombinedBlock
{
    private readonly int _worldSides;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public CombinedBlock(MeshDrawer drawer, Mesh mesh, Material material, Matrix4x4 place, long rank, float tile)
    {
        Drawer = drawer;
        Mesh = mesh;
        Material = material;
        Place = place;
        Rank = rank;
        Shown = mesh;
        var p = place.Translation;
        Cell = CellOf(p);
        AreaX = (int)MathF.Floor((p.X + (tile / 2f)) / (tile * MeshCombine.AreaTiles));
        AreaZ = (int)MathF.Floor((p.Z + (tile / 2f)) / (tile * MeshCombine.AreaTiles));

        // Only a block turned in quarter turns about the upright, unscaled and unmirrored, lines up with its neighbours.
        var determinant = place.GetDeterminant();
        var tiles = MathF.Abs(place.M22 - 1f) < 1e-4f && MathF.Abs(place.M12) < 1e-4f && MathF.Abs(place.M32) < 1e-4f
            && MathF.Abs(place.M21) < 1e-4f && MathF.Abs(place.M23) < 1e-4f && determinant > 0.9999f && determinant < 1.0001f;
        for (var s = 0; s < TileSides.Count && tiles; s++)
        {
            var side = TileSides.SideAlong(Vector3.TransformNormal(TileSides.Direction(s), place));
            tiles = side >= 0;
            _worldSides |= side << (s * 8);
        }

        Tiles = tiles;
        Step = (long)MathF.Round(tile * 100f);
    }

    public MeshDrawer Drawer { get; }

    public SceneObject Object => Drawer.Object;

    /// <summary>The block's own model, as its drawer had it when it was combined.</summary>
    public Mesh Mesh { get; }

    public Material Material { get; }

    /// <summary>From the block's mesh to the source's axes.</summary>
    public Matrix4x4 Place { get; }

    /// <summary>Order among the combined blocks: the order in which a full combine meets them.</summary>
    public long Rank { get; }

    /// <summary>The block's place on the source's grid to the centimetre, packed: neighbours are found by it.</summary>
    public long Cell { get; }

    /// <summary>The area of the raft it is merged in.</summary>
    public int AreaX { get; }

    public int AreaZ { get; }

    /// <summary>Whether it lines up with the grid of tiles (and so may hide, or be hidden by, its neighbours' faces).</summary>
    public bool Tiles { get; }

    /// <summary>The model's faces on its tile's sides (set when it joins).</summary>
    public TileSides? Sides { get; set; }

    /// <summary>The model as drawn: without the faces its neighbours cover.</summary>
    public Mesh Shown { get; set; }

    /// <summary>What it adds to the collider, each shape without the faces its neighbours' shapes cover.</summary>
    public CollisionPart[] Collision { get; set; } = [];

    /// <summary>The next block in the same cell (a floor and a wall may share one).</summary>
    public CombinedBlock? NextInCell { get; set; }

    /// <summary>Waiting to be shown anew.</summary>
    public bool Queued { get; set; }

    /// <summary>The last look over all blocks that found this one.</summary>
    public int Seen { get; set; }

    /// <summary>The grid step in centimetres.</summary>
    private long Step { get; }

    /// <summary>The source's side that the model's side <paramref name="side"/> faces (valid when <see cref="Tiles"/>).</summary>
    public int WorldSide(int side) => (_worldSides >> (side * 8)) & 0xff;

    /// <summary>The local side of this block that faces the source's side <paramref name="worldSide"/>; -1 when none does.</summary>
    public int SideFacing(int worldSide)
    {
        for (var s = 0; s < TileSides.Count; s++)
        {
            if (WorldSide(s) == worldSide)
            {
                return s;
            }
        }

        return -1;
    }

    /// <summary>The cell one tile away across the source's side <paramref name="worldSide"/>.</summary>
    public long CellAcross(int worldSide)
    {
        var d = TileSides.Direction(worldSide);
        return Cell + ((long)d.X * Step << 42) + ((long)d.Z * Step);
    }

    /// <summary>Centimetres on each axis in 21 bits, x high, then y, then z (a raft's few kilometres fit many times over).</summary>
    private static long CellOf(Vector3 p)
    {
        var x = (long)MathF.Round(p.X * 100f);
        var y = (long)MathF.Round(p.Y * 100f);
        var z = (long)MathF.Round(p.Z * 100f);
        return (x << 42) + (y << 21) + z;
    }
}

/// <summary>One collider shape of a block as a mesh in the block's axes, and that mesh without its covered faces.</summary>
internal struct CollisionPart(Mesh mesh, TileSides sides)
{
    public Mesh Mesh { get; } = mesh;

    public TileSides Sides { get; } = sides;

    public Mesh Shown { get; set; } = mesh;
}
