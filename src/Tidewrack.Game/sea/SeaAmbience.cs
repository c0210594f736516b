using Tidewrack.Engine.Audio;
using Tidewrack.Engine.Objects;
using Tidewrack.Game.Content.Sounds;

namespace Tidewrack.Game.Sea;

/// <summary>
/// The sound of the sea around the listener, on every screen that shows it: the wash of the waves, loudest close to
/// the water and fainter from high up, and under the surface a muffled roar in its place (the world's other sounds
/// are muffled there too).
/// </summary>
public sealed class SeaAmbience : Component
{
    /// <summary>How fast the two loops move to their new volumes, a second.</summary>
    public const float Blend = 3f;

    /// <summary>Listener heights (above the surface) between which the sea fades from full to its faintest.</summary>
    public const float CloseHeight = 1.5f;
    public const float HighHeight = 15f;
    public const float Faintest = 0.35f;

    /// <summary>What the world's sounds keep of their volume while the listener is under water.</summary>
    public const float MuffledWorld = 0.45f;

    private AudioSource? _surface;
    private AudioSource? _under;
    private AudioOutput? _output;
    private bool _started;

    public float SurfaceVolume => _surface?.Volume ?? 0f;

    public float UnderVolume => _under?.Volume ?? 0f;

    /// <summary>The surface's and the deep's volume for a listener at <paramref name="height"/> above the water.</summary>
    public static (float Surface, float Under) Targets(float height)
    {
        if (height < 0f)
        {
            return (0f, 1f);
        }

        var k = Math.Clamp((height - CloseHeight) / (HighHeight - CloseHeight), 0f, 1f);
        return (1f - ((1f - Faintest) * k), 0f);
    }

    protected override void Wake()
    {
        _output = AudioOutput.Of(Runtime);
        _surface = Object.Add(new AudioSource { Clip = SoundLibrary.Clip(SoundNames.Sea), Loop = true, Layer = AudioLayer.Screen });
        _under = Object.Add(new AudioSource { Clip = SoundLibrary.Clip(SoundNames.Underwater), Loop = true, Layer = AudioLayer.Screen, Volume = 0f });
    }

    protected override void LateTick()
    {
        if (_surface is null || _under is null || _output is null)
        {
            return;
        }

        var height = _output.ListenerPosition is { } ears ? ears.Y - Float.GetWaterLevel(ears.X, ears.Z) : 3f;
        var (surface, under) = Targets(height);
        if (!_started)
        {
            // The first frame starts where the listener is, without a fade in from nothing.
            _started = true;
            _surface.Volume = surface;
            _under.Volume = under;
            _surface.Play();
            _under.Play();
        }
        else
        {
            var step = Math.Clamp(Blend * Runtime.Clock.FrameTime, 0f, 1f);
            _surface.Volume += (surface - _surface.Volume) * step;
            _under.Volume += (under - _under.Volume) * step;
        }

        _output.WorldVolume = height < 0f ? MuffledWorld : 1f;
    }

    protected override void OnDisabled()
    {
        _started = false;
        _output?.WorldVolume = 1f;
    }
}
