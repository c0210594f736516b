using Tidewrack.Engine.Objects;

namespace Tidewrack.Engine.Audio;

/// <summary>Plays clips for an object: one main clip (optionally looping) and any number of one-shots.</summary>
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
                Output.Device.SetVolume(_voice, Output.Effective(_volume));
            }
        }
    }

    public float Pitch { get; set; } = 1f;

    public bool Loop { get; set; }

    public bool PlayOnBegin { get; set; }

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
        _voice = Output.Device.Play(Clip, Output.Effective(_volume), Pitch);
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
            _voice = 0;
        }

        IsPlaying = false;
        Output.Untrack(this);
    }

    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        Output.Device.Play(clip, Output.Effective(_volume * volumeScale), Pitch);
    }

    internal void KeepLooping()
    {
        if (IsPlaying && Loop && Clip is not null && Output.Device.IsReady && !Output.Device.IsPlaying(_voice))
        {
            _voice = Output.Device.Play(Clip, Output.Effective(_volume), Pitch);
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
