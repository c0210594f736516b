using Tidewrack.Engine.Geometry;
using Tidewrack.Engine.Objects;

namespace Tidewrack.Engine.Drawing;

/// <summary>
/// Draws a mesh at its object's transform, sub-mesh <c>i</c> with <c>Materials[i]</c>. A sub-mesh without a
/// material is drawn in a plain light grey, so a missing material shows instead of hiding the mesh.
/// </summary>
public sealed class MeshDrawer : Component
{
    public Mesh? Mesh { get; set; }

    /// <summary>One material per sub-mesh, in sub-mesh order.</summary>
    public List<Material> Materials { get; } = [];

    /// <summary>The first material, for meshes of one sub-mesh.</summary>
    public Material? Material
    {
        get => Materials.Count > 0 ? Materials[0] : null;
        set
        {
            if (value is null)
            {
                Materials.Clear();
            }
            else if (Materials.Count == 0)
            {
                Materials.Add(value);
            }
            else
            {
                Materials[0] = value;
            }
        }
    }

    /// <summary>Sets the mesh and its materials in one go.</summary>
    public MeshDrawer Set(Mesh mesh, params Material[] materials)
    {
        Mesh = mesh;
        Materials.Clear();
        Materials.AddRange(materials);
        return this;
    }

    /// <summary>The material of a sub-mesh, or null when none was given for it.</summary>
    public Material? MaterialFor(int subMesh) => subMesh >= 0 && subMesh < Materials.Count ? Materials[subMesh] : null;

    /// <summary>The mesh's bounds in world space (empty at the object's position without a mesh).</summary>
    public BoundingBox WorldBounds =>
        Mesh is null ? new BoundingBox(Transform.Position, Transform.Position) : Mesh.Bounds.Transformed(Transform.LocalToWorld);

    protected override void OnEnabled() => Runtime.Drawing.Add(this);

    protected override void OnDisabled() => Runtime.Drawing.Remove(this);
}
