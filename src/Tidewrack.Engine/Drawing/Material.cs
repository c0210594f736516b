using System.Numerics;

namespace Tidewrack.Engine.Drawing;

/// <summary>
/// How a surface looks: a colour multiplied with an optional texture and the mesh's vertex colours, a shader,
/// and whether it is see-through. Materials are shared by reference; a change shows on every mesh using it.
/// </summary>
public sealed class Material
{
    public Material(string name, Colour colour)
    {
        Name = name;
        Colour = colour;
    }

    public Material(string name)
        : this(name, Colour.White)
    {
    }

    public string Name { get; set; }

    public Colour Colour { get; set; }

    /// <summary>Multiplied with the colour; null for none.</summary>
    public Sprite? Texture { get; set; }

    /// <summary>Texture repeats over the mesh's texture coordinates.</summary>
    public Vector2 TextureScale { get; set; } = Vector2.One;

    public ShaderKind Shader { get; set; } = ShaderKind.Lit;

    /// <summary>Drawn after the solid surfaces, far to near, blended by the colour's alpha.</summary>
    public bool Transparent { get; set; }

    /// <summary>Both sides drawn (thin leaves, sails, cloth).</summary>
    public bool DoubleSided { get; set; }

    public Material Copy(string? name = null) => new(name ?? Name, Colour)
    {
        Texture = Texture,
        TextureScale = TextureScale,
        Shader = Shader,
        Transparent = Transparent,
        DoubleSided = DoubleSided,
    };

    public override string ToString() => Name;
}
