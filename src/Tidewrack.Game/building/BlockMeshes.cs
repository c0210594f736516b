using System.Numerics;
using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.Geometry;
using Tidewrack.Game.Content.Models;

namespace Tidewrack.Game.Building;

/// <summary>The mesh of a block as it stands on the raft: its model moved to where the block's origin wants it.</summary>
public static class BlockMeshes
{
    /// <summary>The block's mesh as it stands on the raft.</summary>
    public static Mesh Build(BlockRecord block)
    {
        ArgumentNullException.ThrowIfNull(block);
        var model = ModelRegistry.Build(block.Model);
        if (block.Offset == Vector3.Zero)
        {
            return model;
        }

        var moved = Moved(model, block.Offset, block.Name);
        if (model.Far is { } far)
        {
            moved.Far = Moved(far, block.Offset, block.Name + ", far");
        }

        return moved;
    }

    private static Mesh Moved(Mesh mesh, Vector3 by, string name) =>
        new MeshBuilder(mesh.VertexCount, mesh.TriangleCount * 3).Add(mesh, Matrix4x4.CreateTranslation(by)).Build(name);

    /// <summary>
    /// The block's ghost: its mesh with the colours washed out towards white, so the ghost's green or red reads at once
    /// and the planks and parts still show.
    /// </summary>
    public static Mesh Ghost(BlockRecord block)
    {
        var mesh = Build(block);
        var colours = new Colour[mesh.VertexCount];
        for (var i = 0; i < colours.Length; i++)
        {
            var c = mesh.Colours is { } own ? own[i] : Colour.White;
            colours[i] = new Colour(0.65f + (0.35f * c.R), 0.65f + (0.35f * c.G), 0.65f + (0.35f * c.B), 1f);
        }

        return new Mesh(block.Name + " ghost", mesh.Positions, [.. mesh.SubMeshes], mesh.Normals, mesh.Uvs, colours);
    }
}
