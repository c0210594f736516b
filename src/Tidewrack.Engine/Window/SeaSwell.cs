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
                _filters[i] = SwellFilter.BoxFilter(_waves[i], sea.TileSize / Resolution, 1 << level);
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
}
