using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.Objects;
using Tidewrack.Engine.UI;

namespace Tidewrack.Game.Account;

/// <summary>Turns its picture, a ring that fades along its length, while the loading panel waits for the service.</summary>
public sealed class LoadingSpinner : Component
{
    /// <summary>Degrees per second, clockwise.</summary>
    public float Speed { get; set; } = 300f;

    private UiImage? _image;

    /// <summary>A ring <paramref name="size"/> pixels across, opaque at the top and fading to nothing once around.</summary>
    public static Sprite Ring(int size = 96, float thickness = 0.16f)
    {
        var image = new PixelImage(size, size);
        var outer = size / 2f;
        var inner = outer * (1f - (2f * thickness));
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var dx = x + 0.5f - outer;
                var dy = y + 0.5f - outer;
                var r = MathF.Sqrt((dx * dx) + (dy * dy));
                // Edges antialiased over one pixel; the tail fades counter-clockwise from the head at the top.
                var edge = Math.Clamp(outer - r, 0f, 1f) * Math.Clamp(r - inner, 0f, 1f);
                var around = (MathF.Atan2(dx, -dy) / MathF.Tau) + 1f;
                var tail = around % 1f;
                image.SetPixel(x, y, new Colour(1f, 1f, 1f, edge * tail * tail));
            }
        }
        return Sprite.FromPixels("Loading ring", image);
    }

    protected override void Wake() => _image = Object.Get<UiImage>();

    protected override void Tick()
    {
        if (_image is not null)
            _image.Rotation = (_image.Rotation + (Speed * Runtime.Clock.FrameTime)) % 360f;
    }
}
