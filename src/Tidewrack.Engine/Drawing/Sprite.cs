namespace Tidewrack.Engine.Drawing;

/// <summary>
/// A picture for the UI or a material: a PNG file (read when first drawn) or pixels made in code.
/// The window uploads it to the GPU once and keeps it; the headless runtime never loads it.
/// </summary>
public sealed class Sprite
{
    private Sprite(string name, string? filePath, PixelImage? pixels)
    {
        Name = name;
        FilePath = filePath;
        Pixels = pixels;
    }

    public string Name { get; }

    /// <summary>A PNG file, or null for a picture made in code.</summary>
    public string? FilePath { get; }

    public PixelImage? Pixels { get; }

    /// <summary>Border in pixels kept unstretched when the picture is drawn larger (left, top, right, bottom); zero for none.</summary>
    public (float Left, float Top, float Right, float Bottom) Border { get; init; }

    public static Sprite FromFile(string name, string path) => new(name, path, null);

    public static Sprite FromPixels(string name, PixelImage pixels) => new(name, null, pixels);

    /// <summary>The same picture with a nine-slice border (left, top, right, bottom in pixels).</summary>
    public Sprite WithBorder(float left, float top, float right, float bottom) =>
        new(Name, FilePath, Pixels) { Border = (left, top, right, bottom) };

    public override string ToString() => Name;
}
