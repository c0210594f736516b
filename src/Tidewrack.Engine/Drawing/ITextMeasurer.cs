using System.Numerics;

namespace Tidewrack.Engine.Drawing;

/// <summary>Measures text as the window's font draws it. The headless runtime uses <see cref="ApproximateTextMeasurer"/>.</summary>
public interface ITextMeasurer
{
    /// <summary>Width and height in pixels of one line of text at a font size in pixels.</summary>
    Vector2 Measure(string text, float size, bool bold);
}

/// <summary>Fixed proportions, good enough for layout without a font (headless runs and tests).</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public Vector2 Measure(string text, float size, bool bold) =>
        new(text.Length * size * (bold ? 0.6f : 0.55f), size);
}
