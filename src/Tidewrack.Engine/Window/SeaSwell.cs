using System.Numerics;
using Raylib_cs;
using Tidewrack.Engine.Drawing;

namespace Tidewrack.Engine.Window;

/// <summary>
/// One tile of a sea's swell drawn each frame into a small floating-point picture (slopes and height), with
/// mipmaps; the sea's pixels read it instead of summing every wave themselves, which costs far less on a big screen.
/// Every level of the picture is drawn by the waves' own shader, each wave already averaged over a level's texel as a
/// box mipmap averages it (harmonic by harmonic), so the levels are what generating mipmaps gave, without the driver
/// making them from the top level every frame: that waited for the top level to be drawn and then worked through the
/// levels one by one on the game's own thread under a software renderer.
/// </summary>
internal sealed unsafe class SeaSwell : IDisposable
{
    public const int Resolution = 256;
    private const int MaxWaves = 8;

    // Harmonics of the crest shape exp(sin θ − 1) − mean that the shader sums below the top level.
    private const int Harmonics = 4;

    private readonly ShaderProgram _shader;
    private readonly Vector4[] _waves = new Vector4[MaxWaves];
    private readonly Vector4[] _filters = new Vector4[MaxWaves];
    private readonly uint[] _framebuffers;
    private Texture2D _texture;

    public SeaSwell(ShaderProgram shader)
    {
        _shader = shader;
        var id = Rlgl.LoadTexture(null, Resolution, Resolution, PixelFormat.UncompressedR16G16B16A16, 1);
        _texture = new Texture2D { Id = id, Width = Resolution, Height = Resolution, Mipmaps = 1, Format = PixelFormat.UncompressedR16G16B16A16 };

        // Made once, to give the picture its levels; each is drawn into through a framebuffer of its own.
        var mipmaps = 1;
        Rlgl.GenTextureMipmaps(_texture.Id, Resolution, Resolution, PixelFormat.UncompressedR16G16B16A16, &mipmaps);
        _texture.Mipmaps = mipmaps;
        _framebuffers = new uint[mipmaps];
        IsValid = true;
        for (var level = 0; level < mipmaps; level++)
        {
            _framebuffers[level] = Rlgl.LoadFramebuffer();
            Rlgl.FramebufferAttach(_framebuffers[level], id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, level);
            IsValid &= Rlgl.FramebufferComplete(_framebuffers[level]);
        }

        Raylib.SetTextureFilter(_texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(_texture, TextureWrap.Repeat);
    }

    public bool IsValid { get; }

    public Texture2D Texture => _texture;

    /// <summary>The sum of the drawn waves' heights, for the crest colour and foam.</summary>
    public float MaxHeight { get; private set; }

    /// <summary>Draws the tile for the sea at this time, every level; call outside any other picture being drawn.</summary>
    public void Update(SeaSurface sea, float time)
    {
        var count = 0;
        MaxHeight = 0f;
        foreach (var wave in sea.DrawnWaves)
        {
            if (count == MaxWaves)
            {
                break;
            }

            var amplitude = wave.Amplitude * sea.WaveScale;
            _waves[count++] = new Vector4(wave.Direction.X, wave.Direction.Y, amplitude, wave.Wavelength);
            MaxHeight += amplitude;
        }

        _shader.SetArray("waves", _waves, Math.Max(1, count));
        _shader.Set("waveCount", count);
        _shader.Set("time", time);
        _shader.Set("tileSize", sea.TileSize);

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        for (var level = 0; level < _framebuffers.Length; level++)
        {
            var size = Math.Max(1, Resolution >> level);
            for (var i = 0; i < count; i++)
            {
                _filters[i] = BoxFilter(_waves[i], sea.TileSize / Resolution, 1 << level);
            }

            _shader.SetArray("filters", _filters, Math.Max(1, count));
            _shader.Set("exact", level == 0 ? 1 : 0);
            _shader.Set("resolution", (float)size);
            var target = new RenderTexture2D { Id = _framebuffers[level], Texture = _texture with { Width = size, Height = size } };
            Raylib.BeginTextureMode(target);
            Raylib.BeginShaderMode(_shader.Shader);
            Raylib.DrawRectangle(0, 0, size, size, Color.White);
            Raylib.EndShaderMode();
            Raylib.EndTextureMode();
        }

        Rlgl.EnableColorBlend();
    }

    public void Dispose()
    {
        foreach (var framebuffer in _framebuffers)
        {
            Rlgl.UnloadFramebuffer(framebuffer);
        }

        Rlgl.UnloadTexture(_texture.Id);
    }

    /// <summary>
    /// How much of each of the first harmonics of a wave is left when <paramref name="texels"/> by
    /// <paramref name="texels"/> texels of <paramref name="texel"/> metres are averaged, as a box mipmap of that level
    /// averages the top level's texels: for a plane wave the average separates into one factor per axis,
    /// sin(n x) / (n sin x) with x half the wave's phase step from one texel to the next along that axis.
    /// </summary>
    internal static Vector4 BoxFilter(Vector4 wave, float texel, int texels)
    {
        Span<float> left = stackalloc float[Harmonics];
        var k = 2f * MathF.PI / Math.Max(0.01f, wave.W);
        for (var m = 0; m < Harmonics; m++)
        {
            var stepX = (m + 1) * k * wave.X * texel / 2f;
            var stepZ = (m + 1) * k * wave.Y * texel / 2f;
            left[m] = Average(stepX, texels) * Average(stepZ, texels);
        }

        return new Vector4(left[0], left[1], left[2], left[3]);
    }

    /// <summary>The mean of cos(θ + (2j − n + 1) x) over j below n, as a fraction of cos θ.</summary>
    private static float Average(float x, int n)
    {
        var s = MathF.Sin(x);
        return MathF.Abs(s) < 1e-6f ? MathF.Cos(n * x) / MathF.Cos(x) : MathF.Sin(n * x) / (n * s);
    }
}
