namespace Tidewrack.Engine.Drawing;

/// <summary>What a camera paints before drawing its objects.</summary>
public enum ClearMode
{
    /// <summary>The sky of the runtime's render settings (gradient and sun).</summary>
    Sky,

    /// <summary>The camera's background colour.</summary>
    Colour,

    /// <summary>Keeps what earlier cameras drew and clears only depth (cameras drawn on top, such as a character view).</summary>
    DepthOnly,

    /// <summary>Keeps colour and depth.</summary>
    Nothing,
}
