using System.Numerics;
using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.Geometry;
using Tidewrack.Engine.Objects;
using Tidewrack.Engine.Physics;

namespace Tidewrack.Game.Building;

/// <summary>
/// Merges the raft's static blocks that share a material into a few large meshes with colliders and hides
/// the separate blocks. Each call throws the old combined meshes away and merges everything again.
/// </summary>
public sealed class MeshCombine : Component
{
    private const int BatchLength = 100;
    private const string FoundationTag = "Foundation";

    /// <summary>The parent of the separate static blocks.</summary>
    public SceneObject? sourceGO;

    /// <summary>The parent of the combined meshes.</summary>
    public SceneObject? resultGO;

    public void Combine()
    {
        if (sourceGO is null || resultGO is null)
        {
            return;
        }

        sourceGO.SetActive(true);
        foreach (var child in resultGO.Transform.Children.ToArray())
        {
            // Out of the drawing and the physics at once: destroyed only, they would be drawn and collided with
            // beside the new ones until the end of the next frame.
            child.Object.SetActive(false);
            child.Object.Destroy();
        }

        var p = sourceGO.Transform.Position;
        sourceGO.Transform.Position = Vector3.Zero;

        var groups = new List<(Material Material, List<MeshDrawer> Drawers)>();
        foreach (var drawer in sourceGO.GetAllInChildren<MeshDrawer>())
        {
            if (drawer.Object.Transform.IsChildOf(resultGO.Transform) || drawer.Mesh is null || drawer.Materials.Count == 0)
            {
                continue;
            }

            if (drawer.Materials.Count > 1)
            {
                sourceGO.Transform.Position = p;
                Runtime.Log.Error("Objects with multiple materials on the same mesh are not supported.");
                return;
            }

            var material = drawer.Materials[0];
            var index = groups.FindIndex(g => ReferenceEquals(g.Material, material));
            if (index < 0)
            {
                groups.Add((material, []));
                index = groups.Count - 1;
            }

            groups[index].Drawers.Add(drawer);
        }

        var numbers = Runtime.Statics.Get<CombinedMeshNumbers>();
        var combined = new List<(SceneObject Object, Mesh Mesh)>();

        // The combined objects sit at resultGO's origin: there their vertices, made with sourceGO at the world origin,
        // land where the blocks are once resultGO stands at p (wherever an earlier combine left it).
        resultGO.Transform.Position = Vector3.Zero;
        foreach (var (material, drawers) in groups)
        {
            var space = material.Name.IndexOf(' ', StringComparison.Ordinal);
            var word = space >= 0 ? material.Name[..space] : material.Name;
            foreach (var batch in drawers.InBatches(BatchLength))
            {
                var mesh = Merge(batch);
                word += "_" + numbers.Next();
                var name = "CombinedMeshes_" + (groups.Count == 1 ? sourceGO.Name : word);
                mesh.Name = name;
                var obj = Runtime.CreateObject(name);
                obj.IsStatic = true;
                obj.Tag = TagOf(batch);
                obj.Add(new MeshDrawer()).Set(mesh, material);
                obj.Transform.SetParent(resultGO.Transform, keepWorldPose: true);
                combined.Add((obj, mesh));
            }
        }

        sourceGO.SetActive(false);
        sourceGO.Transform.Position = p;
        resultGO.Transform.Position = p;
        resultGO.Transform.SetParent(Transform, keepWorldPose: true);

        // Colliders last, once their objects stand where they stay: a collider moved after it joined the world
        // would be placed anew.
        foreach (var (obj, mesh) in combined)
        {
            obj.Add(new ColliderMesh { Mesh = mesh });
        }
    }

    /// <summary>One mesh from the batch's blocks, each carried by its object's local-to-world matrix.</summary>
    private static Mesh Merge(List<MeshDrawer> batch)
    {
        var vertices = 0;
        var indices = 0;
        foreach (var drawer in batch)
        {
            vertices += drawer.Mesh!.VertexCount;
            foreach (var list in drawer.Mesh.SubMeshes)
            {
                indices += list.Length;
            }
        }

        var builder = new MeshBuilder(vertices, indices);
        foreach (var drawer in batch)
        {
            builder.Add(drawer.Mesh!, drawer.Transform.LocalToWorld);
        }

        return builder.Build("CombinedMesh");
    }

    /// <summary>
    /// A combined mesh stands in for its blocks: it keeps the tag they share, and one holding a foundation block
    /// is foundation (swimmers climb out onto it), whatever else is merged with it.
    /// </summary>
    private static string TagOf(IReadOnlyList<MeshDrawer> batch)
    {
        var first = batch[0].Object.Tag;
        var shared = true;
        foreach (var drawer in batch)
        {
            if (drawer.Object.CompareTag(FoundationTag))
            {
                return FoundationTag;
            }

            shared &= drawer.Object.CompareTag(first);
        }

        return shared ? first : SceneObject.Untagged;
    }
}

/// <summary>Numbers for combined meshes, unique within one runtime.</summary>
public sealed class CombinedMeshNumbers
{
    private int _last;

    public int Next() => ++_last;
}
