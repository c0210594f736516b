using System.Buffers.Binary;
using System.Numerics;
using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.Geometry;

namespace Tidewrack.Engine.UI;

/// <summary>
/// A picture or a plain coloured rectangle. A sprite with a border (<see cref="Sprite.Border"/>) is drawn
/// nine-sliced: the border keeps its size and the middle stretches. The fill shows part of the image: horizontal
/// fills from the left, vertical from the bottom, radial clockwise from the top (health bars, charge rings).
/// </summary>
public sealed class UiImage : UiGraphic
{
    private Sprite? _sizeOf;
    private Vector2? _spriteSize;

    public Sprite? Sprite { get; set; }

    public FillMethod Fill { get; set; } = FillMethod.None;

    /// <summary>How much is shown, 0 to 1, when <see cref="Fill"/> is set.</summary>
    public float FillAmount { get; set; } = 1f;

    /// <summary>Keeps the sprite's proportions, fitted and centred in the element's rectangle.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Turns the picture about the element's pivot, in degrees clockwise (pointer hits and children are not turned).</summary>
    public float Rotation { get; set; }

    /// <summary>Blurs what is drawn behind the image within its rectangle (panels over the game view).</summary>
    public bool BlursBackground { get; set; }

    /// <summary>How strongly the background is blurred, 0.5 (soft) to 4 (heavy).</summary>
    public float BlurStrength { get; set; } = 1f;

    /// <summary>The sprite's size in pixels when it can be known without loading it (pixels in memory, a PNG header).</summary>
    public Vector2? SpriteSize
    {
        get
        {
            if (!ReferenceEquals(_sizeOf, Sprite))
            {
                _sizeOf = Sprite;
                _spriteSize = ReadSize(Sprite);
            }

            return _spriteSize;
        }
    }

    /// <summary>Sizes the element to the sprite's pixel size (in canvas units).</summary>
    public void SetNativeSize()
    {
        if (SpriteSize is { } size)
        {
            Rect.SetSize(size.X, size.Y);
        }
    }

    internal override void Draw(UiPaintContext context, in UiFrame frame)
    {
        var colour = UiColours.Fade(DrawnColour, context.Alpha);
        var rect = frame.Rect;
        if (BlursBackground && context.Alpha > 0f)
        {
            context.List.Add(new UiDrawCommand(UiDrawKind.Blur, rect.Intersect(context.Clip), Colour.Clear, FillAmount: BlurStrength));
        }

        if (colour.A <= 0f || rect.Width <= 0f || rect.Height <= 0f)
        {
            return;
        }

        var amount = Math.Clamp(FillAmount, 0f, 1f);
        if (Fill != FillMethod.None && amount <= 0f)
        {
            return;
        }

        if (PreserveAspect && Sprite is not null && SpriteSize is { } native && native.X > 0 && native.Y > 0)
        {
            rect = FitAspect(rect, native);
        }

        var pivot = Rect.Pivot;
        if (Sprite is not null)
        {
            context.List.Add(new UiDrawCommand(UiDrawKind.Image, rect, colour, Sprite, Fill: Fill, FillAmount: amount, Rotation: Rotation, Pivot: pivot));
            return;
        }

        // A plain rectangle is cut here for straight fills; only the radial fill is left to the renderer.
        switch (Fill)
        {
            case FillMethod.Horizontal:
                rect = rect with { Width = rect.Width * amount };
                break;
            case FillMethod.Vertical:
                rect = new RectF(rect.X, rect.Bottom - (rect.Height * amount), rect.Width, rect.Height * amount);
                break;
        }

        var fill = Fill == FillMethod.Radial ? FillMethod.Radial : FillMethod.None;
        context.List.Add(new UiDrawCommand(UiDrawKind.Rect, rect, colour, Fill: fill, FillAmount: fill == FillMethod.None ? 1f : amount, Rotation: Rotation, Pivot: pivot));
    }

    private static RectF FitAspect(RectF rect, Vector2 native)
    {
        var scale = MathF.Min(rect.Width / native.X, rect.Height / native.Y);
        var size = native * scale;
        var c = rect.Centre;
        return new RectF(c.X - (size.X / 2f), c.Y - (size.Y / 2f), size.X, size.Y);
    }

    private static Vector2? ReadSize(Sprite? sprite)
    {
        if (sprite is null)
        {
            return null;
        }

        if (sprite.Pixels is { } pixels)
        {
            return new Vector2(pixels.Width, pixels.Height);
        }

        if (sprite.Picture is { } picture)
        {
            return new Vector2(picture.Size, picture.Size);
        }

        if (sprite.FilePath is null)
        {
            return null;
        }

        try
        {
            Span<byte> header = stackalloc byte[24];
            using var file = File.OpenRead(sprite.FilePath);
            if (file.ReadAtLeast(header, 24, throwOnEndOfStream: false) < 24 || header[12] != (byte)'I' || header[13] != (byte)'H')
            {
                return null;
            }

            return new Vector2(BinaryPrimitives.ReadInt32BigEndian(header[16..]), BinaryPrimitives.ReadInt32BigEndian(header[20..]));
        }
        catch (IOException)
        {
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return null;
        }
    }
}
