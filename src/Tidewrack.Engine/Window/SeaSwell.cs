using System.Numerics;
using Raylib_cs;
using Tidewrack.Engine.Drawing;

namespace Tidewrack.Engine.Window;

/// <summary>
/// One tile of a sea's swell drawn each frame into a small floating-point picture (slopes and height), with
/// mipmaps; the sea's pixels read it instead of summing every wave themselves, which costs far less on a big screen.
/// </summary>
internal sealed unsafe class SeaSwell : IDisposable
{
    public const int Resolution = 256;
    private const int MaxWaves = 8;

    private readonly ShaderProgram _shader;
    private readonly Vector4[] _waves = new Vector4[MaxWaves];
    private readonly uint _framebuffer;
    private Texture2D _texture;

    public SeaSwell(ShaderProgram shader)
    {
        _shader = shader;
        _framebuffer = Rlgl.LoadFramebuffer();
        var id = Rlgl.LoadTexture(null, Resolution, Resolution, PixelFormat.UncompressedR16G16B16A16, 1);
        Rlgl.FramebufferAttach(_framebuffer, id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        IsValid = Rlgl.FramebufferComplete(_framebuffer);
        _texture = new Texture2D { Id = id, Width = Resolution, Height = Resolution, Mipmaps = 1, Format = PixelFormat.UncompressedR16G16B16A16 };
        GenerateMipmaps();
        Raylib.SetTextureFilter(_texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(_texture, TextureWrap.Repeat);
    }

    public bool IsValid { get; }

    public Texture2D Texture => _texture;

    /// <summary>The sum of the drawn waves' heights, for the crest colour and foam.</summary>
    public float MaxHeight { get; private set; }

    /// <summary>Draws the tile for the sea at this time; call outside any other picture being drawn.</summary>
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
        _shader.Set("resolution", (float)Resolution);

        Rlgl.DrawRenderBatchActive();
        var target = new RenderTexture2D { Id = _framebuffer, Texture = _texture };
        Raylib.BeginTextureMode(target);
        Rlgl.DisableColorBlend();
        Raylib.BeginShaderMode(_shader.Shader);
        Raylib.DrawRectangle(0, 0, Resolution, Resolution, Color.White);
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
        Rlgl.EnableColorBlend();
        GenerateMipmaps();
    }

    public void Dispose()
    {
        Rlgl.UnloadFramebuffer(_framebuffer);
        Rlgl.UnloadTexture(_texture.Id);
    }

    private void GenerateMipmaps()
    {
        var mipmaps = 1;
        Rlgl.GenTextureMipmaps(_texture.Id, Resolution, Resolution, PixelFormat.UncompressedR16G16B16A16, &mipmaps);
        _texture.Mipmaps = mipmaps;
    }
}
