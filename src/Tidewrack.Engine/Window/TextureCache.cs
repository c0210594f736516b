using Raylib_cs;
using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.Logging;

namespace Tidewrack.Engine.Window;

/// <summary>
/// Sprites uploaded to the GPU, each once. A picture that cannot be read is logged once and drawn as plain white,
/// so a missing icon never stops the game.
/// </summary>
internal sealed unsafe class TextureCache : IDisposable
{
    private readonly Dictionary<Sprite, Texture2D> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<uint> _repeating = [];
    private readonly GameLog _log;

    public TextureCache(GameLog log)
    {
        _log = log;
        var white = Raylib.GenImageColor(4, 4, Color.White);
        White = Raylib.LoadTextureFromImage(white);
        Raylib.UnloadImage(white);
        var clear = Raylib.GenImageColor(4, 4, Color.Blank);
        Clear = Raylib.LoadTextureFromImage(clear);
        Raylib.UnloadImage(clear);
    }

    /// <summary>A small white texture: what an untextured surface is drawn with.</summary>
    public Texture2D White { get; }

    /// <summary>A small see-through texture: what a mesh picture shows until it is drawn.</summary>
    public Texture2D Clear { get; }

    /// <summary>Mesh pictures asked for but not drawn yet; the window draws them before the next frame.</summary>
    public HashSet<Sprite> WaitingPictures { get; } = new(ReferenceEqualityComparer.Instance);

    /// <summary>The sprite's texture; <paramref name="repeat"/> tiles it beyond its edges (materials), else edges clamp (UI).</summary>
    public Texture2D Get(Sprite? sprite, bool repeat = false)
    {
        if (sprite is null)
        {
            return White;
        }

        if (sprite.Picture is not null && sprite.Pixels is null)
        {
            WaitingPictures.Add(sprite);
            return Clear;
        }

        if (!_textures.TryGetValue(sprite, out var texture))
        {
            texture = Load(sprite);
            _textures[sprite] = texture;
        }

        if (texture.Id != White.Id && texture.Id != Clear.Id && repeat != _repeating.Contains(texture.Id))
        {
            Raylib.SetTextureWrap(texture, repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
            if (repeat)
            {
                _repeating.Add(texture.Id);
            }
            else
            {
                _repeating.Remove(texture.Id);
            }
        }

        return texture;
    }

    public void Dispose()
    {
        foreach (var t in _textures.Values)
        {
            if (t.Id != White.Id)
            {
                Raylib.UnloadTexture(t);
            }
        }

        _textures.Clear();
        Raylib.UnloadTexture(White);
        Raylib.UnloadTexture(Clear);
    }

    private Texture2D Load(Sprite sprite)
    {
        Texture2D texture;
        if (sprite.Pixels is { } pixels)
        {
            fixed (byte* data = pixels.Rgba)
            {
                var image = new Image
                {
                    Data = data,
                    Width = pixels.Width,
                    Height = pixels.Height,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
                texture = Raylib.LoadTextureFromImage(image);
            }
        }
        else if (sprite.FilePath is { } path && File.Exists(path))
        {
            texture = Raylib.LoadTexture(path);
        }
        else
        {
            _log.Warning($"Picture '{sprite.Name}' could not be read ({sprite.FilePath ?? "no file"}); drawn plain.");
            return White;
        }

        if (texture.Id == 0)
        {
            _log.Warning($"Picture '{sprite.Name}' could not be loaded; drawn plain.");
            return White;
        }

        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }
}
