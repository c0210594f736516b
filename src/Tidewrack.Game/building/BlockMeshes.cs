using System.Numerics;
using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.Geometry;
using Tidewrack.Game.Content.Models;

namespace Tidewrack.Game.Building;

/// <summary>The mesh of a block as it stands on the raft: its model moved to where the block's origin wants it.</summary>
public static class BlockMeshes
{
    /// <summary>The block's mesh; with a <paramref name="tint"/>, every vertex painted that colour (a ghost's silhouette).</summary>
    public static Mesh Build(BlockRecord block, Colour? tint = null)
    {
        ArgumentNullException.ThrowIfNull(block);
        var model = ModelRegistry.Build(block.Model);
        if (block.Offset == Vector3.Zero && tint is null)
        {
            return model;
        }

        return new MeshBuilder(model.VertexCount, model.TriangleCount * 3)
            .Add(model, Matrix4x4.CreateTranslation(block.Offset), 0, tint)
            .Build(block.Name);
    }
}
