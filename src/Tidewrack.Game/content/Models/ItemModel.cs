using System.Numerics;
using Tidewrack.Engine.Geometry;

namespace Tidewrack.Game.Content.Models;

/// <summary>
/// How one item looks on its own, for its icon: a mesh painted through its vertices, built the first time it is
/// asked for, and the turn that shows it best to a camera looking along +Z.
/// </summary>
public sealed class ItemModel
{
    private readonly Lazy<Mesh> _mesh;

    public ItemModel(string name, Action<MeshBuilder> parts, Vector3? turn = null)
    {
        ArgumentNullException.ThrowIfNull(parts);
        Name = name;
        Turn = turn ?? ItemModels.ThreeQuarter;
        _mesh = new Lazy<Mesh>(() =>
        {
            var b = new MeshBuilder();
            parts(b);
            return b.Build(name);
        });
    }

    public ItemModel(string name, Func<Mesh> mesh, Vector3? turn = null)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        Name = name;
        Turn = turn ?? ItemModels.ThreeQuarter;
        _mesh = new Lazy<Mesh>(mesh);
    }

    public string Name { get; }

    public Mesh Mesh => _mesh.Value;

    /// <summary>Euler angles in degrees that turn the mesh towards the icon's camera.</summary>
    public Vector3 Turn { get; }
}
