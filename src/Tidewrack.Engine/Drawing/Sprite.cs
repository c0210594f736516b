namespace Tidewrack.Engine.Drawing;

/// <summary>
/// A picture for the UI or a material: a PNG file (read when first drawn), pixels made in code, or a mesh seen by
/// a small camera of its own (drawn by the window when first shown, then held as pixels).
/// The window uploads it to the GPU once and keeps it; the headless runtime never loads it.
/// </summary>
public sealed class Sprite
{
    private Sprite(string name, string? filePath, PixelImage? pixels, MeshPicture? picture = null)
    {
        Name = name;
        FilePath = filePath;
        Pixels = pixels;
        Picture = picture;
    }

    public string Name { get; }

    /// <summary>A PNG file, or null for a picture made in code.</summary>
    public string? FilePath { get; }

    /// <summary>The pixels; for a mesh picture, null until the window has drawn it.</summary>
    public PixelImage? Pixels { get; private set; }

    /// <summary>The mesh this picture shows, or null for a file or pixels.</summary>
    public MeshPicture? Picture { get; }

    /// <summary>Border in pixels kept unstretched when the picture is drawn larger (left, top, right, bottom); zero for none.</summary>
    public (float Left, float Top, float Right, float Bottom) Border { get; init; }

    public static Sprite FromFile(string name, string path) => new(name, path, null);

    public static Sprite FromPixels(string name, PixelImage pixels) => new(name, null, pixels);

    /// <summary>A picture of a mesh, drawn off screen the first time it is shown.</summary>
    public static Sprite FromPicture(string name, MeshPicture picture)
    {
        ArgumentNullException.ThrowIfNull(picture);
        return new(name, null, null, picture);
    }

    /// <summary>Gives a mesh picture its drawn pixels, once.</summary>
    internal void Develop(PixelImage pixels)
    {
        if (Picture is null || Pixels is not null)
        {
            throw new InvalidOperationException($"Picture '{Name}' is not a mesh picture waiting to be drawn.");
        }

        Pixels = pixels;
    }

    /// <summary>The same picture with a nine-slice border (left, top, right, bottom in pixels).</summary>
    public Sprite WithBorder(float left, float top, float right, float bottom) =>
        new(Name, FilePath, Pixels, Picture) { Border = (left, top, right, bottom) };

    public override string ToString() => Name;
}
