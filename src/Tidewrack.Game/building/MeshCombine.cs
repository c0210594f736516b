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
            var index = IndexOf(groups, material);
            if (index < 0)
            {
                groups.Add((material, []));
                index = groups.Count - 1;
            }

            groups[index].Drawers.Add(drawer);
        }

        // Every batch is merged, and its collider's triangles sorted into their tree, on its own: side by side on
        // worker threads, from the blocks' meshes and matrices read here first. Names and objects are made here after.
        var jobs = new List<Batch>();
        foreach (var (material, drawers) in groups)
        {
            foreach (var batch in drawers.InBatches(BatchLength))
            {
                var meshes = new Mesh[batch.Count];
                var matrices = new Matrix4x4[batch.Count];
                for (var i = 0; i < batch.Count; i++)
                {
                    meshes[i] = batch[i].Mesh!;
                    matrices[i] = batch[i].Transform.LocalToWorld;
                }

                jobs.Add(new Batch(material, batch, meshes, matrices));
            }
        }

        if (jobs.Count > 1)
        {
            Parallel.ForEach(jobs, static job => job.Build());
        }
        else
        {
            jobs.ForEach(static job => job.Build());
        }

        var numbers = Runtime.Statics.Get<CombinedMeshNumbers>();
        var combined = new List<(SceneObject Object, ColliderMesh Collider)>();

        // The combined objects sit at resultGO's origin: there their vertices, made with sourceGO at the world origin,
        // land where the blocks are once resultGO stands at p (wherever an earlier combine left it).
        resultGO.Transform.Position = Vector3.Zero;
        var job = 0;
        foreach (var (material, _) in groups)
        {
            var space = material.Name.IndexOf(' ', StringComparison.Ordinal);
            var word = space >= 0 ? material.Name[..space] : material.Name;
            for (; job < jobs.Count && ReferenceEquals(jobs[job].Material, material); job++)
            {
                var batch = jobs[job];
                var mesh = batch.Mesh!;
                word += "_" + numbers.Next();
                var name = "CombinedMeshes_" + (groups.Count == 1 ? sourceGO.Name : word);
                mesh.Name = name;
                var obj = Runtime.CreateObject(name);
                obj.IsStatic = true;
                obj.Tag = TagOf(batch.Drawers);
                obj.Add(new MeshDrawer()).Set(mesh, material);
                obj.Transform.SetParent(resultGO.Transform, keepWorldPose: true);
                combined.Add((obj, batch.Collider!));
            }
        }

        sourceGO.SetActive(false);
        sourceGO.Transform.Position = p;
        resultGO.Transform.Position = p;
        resultGO.Transform.SetParent(Transform, keepWorldPose: true);

        // Colliders last, once their objects stand where they stay: a collider moved after it joined the world
        // would be placed anew.
        foreach (var (obj, collider) in combined)
        {
            obj.Add(collider);
        }
    }

    /// <summary>The group of <paramref name="material"/>, -1 when it has none yet (a loop: a search with a lambda made one per block).</summary>
    private static int IndexOf(List<(Material Material, List<MeshDrawer> Drawers)> groups, Material material)
    {
        for (var i = 0; i < groups.Count; i++)
        {
            if (ReferenceEquals(groups[i].Material, material))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>One mesh from the blocks' meshes, each carried by its object's local-to-world matrix.</summary>
    private static Mesh Merge(Mesh[] meshes, Matrix4x4[] matrices)
    {
        var vertices = 0;
        var indices = 0;
        foreach (var mesh in meshes)
        {
            vertices += mesh.VertexCount;
            foreach (var list in mesh.SubMeshes)
            {
                indices += list.Length;
            }
        }

        var builder = new MeshBuilder(vertices, indices);
        for (var i = 0; i < meshes.Length; i++)
        {
            builder.Add(meshes[i], matrices[i]);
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

    /// <summary>One combined mesh to be: the blocks' meshes and matrices in, the merged mesh and its prepared collider out.</summary>
    private sealed class Batch(Material material, List<MeshDrawer> drawers, Mesh[] meshes, Matrix4x4[] matrices)
    {
        public Material Material => material;

        public List<MeshDrawer> Drawers => drawers;

        public Mesh? Mesh { get; private set; }

        public ColliderMesh? Collider { get; private set; }

        /// <summary>Touches nothing but its own data, so batches may be built on several threads at once.</summary>
        public void Build()
        {
            Mesh = Merge(meshes, matrices);
            Collider = new ColliderMesh { Mesh = Mesh };
            Collider.Prepare();
        }
    }
}

/// <summary>Numbers for combined meshes, unique within one runtime.</summary>
public sealed class CombinedMeshNumbers
{
    private int _last;

    public int Next() => ++_last;
}
