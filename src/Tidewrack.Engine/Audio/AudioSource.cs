using Tidewrack.Engine.Objects;

namespace Tidewrack.Engine.Audio;

/// <summary>
/// Plays clips for an object: one main clip (optionally looping) and any number of one-shots. A spatial source is
/// heard from where its object is, fainter with distance from the listener (<see cref="Range"/>).
/// </summary>
public sealed class AudioSource : Component
{
    private int _voice;
    private float _volume = 1f;

    public AudioClip? Clip { get; set; }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            if (_voice != 0)
            {
                Output.SetSourceVolume(this, _voice);
            }
        }
    }

    public float Pitch { get; set; } = 1f;

    public bool Loop { get; set; }

    public bool PlayOnBegin { get; set; }

    /// <summary>Heard from the object's place rather than in both ears alike.</summary>
    public bool Spatial { get; set; }

    public AudioRange Range { get; set; } = AudioRange.Default;

    public AudioLayer Layer { get; set; } = AudioLayer.World;

    /// <summary>True from <see cref="Play"/> until <see cref="Stop"/> (or the clip's end when the device reports it).</summary>
    public bool IsPlaying { get; private set; }

    private AudioOutput Output => AudioOutput.Of(Runtime);

    public void Play()
    {
        Stop();
        if (Clip is null)
        {
            return;
        }

        IsPlaying = true;
        _voice = Output.Start(this, Clip, _volume);
        if (Loop)
        {
            Output.Track(this);
        }
    }

    public void Stop()
    {
        if (_voice != 0)
        {
            Output.Device.Stop(_voice);
            Output.Forget(_voice);
            _voice = 0;
        }

        IsPlaying = false;
        Output.Untrack(this);
    }

    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        Output.Start(this, clip, Math.Clamp(_volume * volumeScale, 0f, 1f));
    }

    internal void KeepLooping()
    {
        if (IsPlaying && Loop && Clip is not null && Output.Device.IsReady && !Output.Device.IsPlaying(_voice))
        {
            Output.Forget(_voice);
            _voice = Output.Start(this, Clip, _volume);
        }
    }

    protected override void Begin()
    {
        if (PlayOnBegin)
        {
            Play();
        }
    }

    protected override void OnDisabled() => Stop();
}
