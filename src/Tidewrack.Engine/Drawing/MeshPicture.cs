using System.Numerics;
using Tidewrack.Engine.Geometry;

namespace Tidewrack.Engine.Drawing;

/// <summary>
/// What a small camera of its own sees of one mesh, for an icon: the camera faces the mesh's front (its +Z side),
/// the mesh turned by <see cref="Turn"/> before it, framed to fill the square, lit by a fixed light, on a clear background with a dark
/// outline around the shape. A <see cref="Sprite"/> made from it is drawn by the window once, the first time it is
/// shown, and kept; the headless runtime never draws it.
/// </summary>
public sealed class MeshPicture
{
    public MeshPicture(Mesh mesh, int size = 128)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 8);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(size, 1024);
        Mesh = mesh;
        Size = size;
    }

    public Mesh Mesh { get; }

    /// <summary>Width and height of the picture in pixels.</summary>
    public int Size { get; }

    /// <summary>
    /// Euler angles in degrees the mesh is turned by in front of the camera: a negative x shows its top, a y turns it
    /// about its upright axis; none shows its front square on.
    /// </summary>
    public Vector3 Turn { get; init; } = new(-25f, 35f, 0f);

    /// <summary>Multiplies the vertex colours (white keeps them).</summary>
    public Colour Tint { get; init; } = Colour.White;

    /// <summary>The share of the picture kept free around the shape on each side.</summary>
    public float Margin { get; init; } = 0.08f;

    /// <summary>The line drawn around the shape; fully clear for none.</summary>
    public Colour Outline { get; init; } = new(0.08f, 0.06f, 0.05f, 0.85f);

    /// <summary>Where the light comes from, in the camera's frame (x right, y up, z away from the viewer).</summary>
    public Vector3 LightFrom { get; init; } = new(-0.45f, 0.75f, -0.5f);
}
