/*
 * Works in the middle of drawing a frame: Apply closes the target, shrinks its whole picture
 * through _half into _a, and blurs back and forth between _a and _b. Each round ends in _a, from
 * which only the wanted rectangle is drawn into the reopened target. The three textures are kept
 * between calls, and Ensure rebuilds them when the quarter size changes.
 */
using System.Numerics;
using Raylib_cs;
using Tidewrack.Engine.Geometry;

namespace Tidewrack.Engine.Window;

/// <summary>
/// Blurs part of the frame's picture: the picture is halved twice, blurred there with a separable Gaussian
/// (cheap, and smooth because the small picture is filtered when stretched back), and drawn back into the rectangle.
/// </summary>
internal sealed class BlurPass : IDisposable
{
    private readonly ShaderProgram _shader = ShaderProgram.Load(null, "blur.fs");
    private RenderTexture2D _half;
    private RenderTexture2D _a;
    private RenderTexture2D _b;
    private int _width;
    private int _height;

    /// <summary>Blurs <paramref name="rect"/> (pixels, top left origin) of <paramref name="target"/>, which is being drawn into.</summary>
    public void Apply(RenderTexture2D target, RectF rect, float strength)
    {
        var fullW = target.Texture.Width;
        var fullH = target.Texture.Height;
        rect = rect.Intersect(new RectF(0, 0, fullW, fullH));
        // Leaving before EndTextureMode keeps the target open for the caller.
        if (rect.Width < 1 || rect.Height < 1)
        {
            return;
        }

        // Raylib batches its draws, so what is queued must reach the target before it is closed
        // and read.
        Rlgl.DrawRenderBatchActive();
        Raylib.EndTextureMode();
        Ensure(fullW, fullH);

        // Copies replace what is there: no blending with the old contents or with a see-through source.
        Rlgl.DisableColorBlend();

        Copy(target.Texture, _half, fullW, fullH, _half.Texture.Width, _half.Texture.Height);
        Copy(_half.Texture, _a, _half.Texture.Width, _half.Texture.Height, _width, _height);

        // Strength 1 gives 2 rounds, 0.25 still gives 1, and 4 gives 8.
        var passes = Math.Clamp((int)MathF.Round(Math.Clamp(strength, 0.25f, 4f) * 2f), 1, 8);
        var texel = new Vector2(1f / _width, 1f / _height);
        for (var i = 0; i < passes; i++)
        {
            // Later rounds sample further apart (1, 1.5, 2 texels), so the blur widens faster than
            // by repetition alone.
            var spread = 1f + (i * 0.5f);
            Pass(_a, _b, new Vector2(texel.X * spread, 0));
            Pass(_b, _a, new Vector2(0, texel.Y * spread));
        }

        Raylib.BeginTextureMode(target);
        var scaleX = (float)_width / fullW;
        var scaleY = (float)_height / fullH;
        // Render textures are stored bottom up, so the source is measured from the bottom and its
        // negative height turns it upright. With heights 400 and 100, a rectangle at y 40 and 80
        // high reads from y 70 with height -20.
        var source = new Rectangle(rect.X * scaleX, _height - ((rect.Y + rect.Height) * scaleY), rect.Width * scaleX, -rect.Height * scaleY);
        Raylib.DrawTexturePro(_a.Texture, source, new Rectangle(rect.X, rect.Y, rect.Width, rect.Height), Vector2.Zero, 0f, Color.White);
        // The batch is flushed while blending is still off; otherwise the queued rectangle would
        // be drawn blended.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    public void Dispose()
    {
        Release();
        _shader.Dispose();
    }

    private static void Copy(Texture2D from, RenderTexture2D to, int fromW, int fromH, int toW, int toH)
    {
        Raylib.BeginTextureMode(to);
        Raylib.DrawTexturePro(from, new Rectangle(0, 0, fromW, -fromH), new Rectangle(0, 0, toW, toH), Vector2.Zero, 0f, Color.White);
        Raylib.EndTextureMode();
    }

    private void Pass(RenderTexture2D from, RenderTexture2D to, Vector2 step)
    {
        Raylib.BeginTextureMode(to);
        Raylib.BeginShaderMode(_shader.Shader);
        _shader.Set("blurStep", step);
        Raylib.DrawTexturePro(from.Texture, new Rectangle(0, 0, _width, -_height), new Rectangle(0, 0, _width, _height), Vector2.Zero, 0f, Color.White);
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
    }

    private void Ensure(int fullW, int fullH)
    {
        // Widths 1920 and 1923 both give 480, so such a change keeps the textures; Apply therefore
        // takes the size of _half from the texture itself.
        var w = Math.Max(1, fullW / 4);
        var h = Math.Max(1, fullH / 4);
        if (w == _width && h == _height)
        {
            return;
        }

        Release();
        _half = Make(Math.Max(1, fullW / 2), Math.Max(1, fullH / 2));
        _a = Make(w, h);
        _b = Make(w, h);
        _width = w;
        _height = h;
    }

    private static RenderTexture2D Make(int w, int h)
    {
        var rt = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
        // Samples past an edge repeat the border instead of bringing in colour from the opposite
        // side.
        Raylib.SetTextureWrap(rt.Texture, TextureWrap.Clamp);
        return rt;
    }

    private void Release()
    {
        // A width of 0 means nothing is loaded, which makes a first or repeated Release harmless.
        if (_width > 0)
        {
            Raylib.UnloadRenderTexture(_half);
            Raylib.UnloadRenderTexture(_a);
            Raylib.UnloadRenderTexture(_b);
        }

        _width = 0;
        _height = 0;
    }
}
