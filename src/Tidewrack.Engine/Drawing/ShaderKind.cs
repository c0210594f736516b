namespace Tidewrack.Engine.Drawing;

public enum ShaderKind
{
    /// <summary>Lit by the sun and the ambient light, fogged.</summary>
    Lit,

    /// <summary>Its own colour only (fogged): ghosts, glowing things, markers.</summary>
    Unlit,
}
