using Tidewrack.Engine.Drawing;

namespace Tidewrack.Engine.UI;

/// <summary>The tints a control lays over its graphic in each state.</summary>
public readonly record struct UiColourTints(Colour Normal, Colour Hovered, Colour Pressed, Colour Disabled)
{
    public static readonly UiColourTints Default = new(
        Colour.White,
        new Colour(0.92f, 0.92f, 0.92f),
        new Colour(0.75f, 0.75f, 0.75f),
        new Colour(0.75f, 0.75f, 0.75f, 0.5f));

    /// <summary>No tint in any state (the control shows its state some other way).</summary>
    public static readonly UiColourTints None = new(Colour.White, Colour.White, Colour.White, Colour.White);
}
