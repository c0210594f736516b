using Tidewrack.Engine.Core;

namespace Tidewrack.Engine.Audio;

/// <summary>The sound output of one runtime: the device (silent until the window installs a real one) and the master volume.</summary>
public sealed class AudioOutput : IRuntimeSystem
{
    private readonly List<AudioSource> _looping = [];

    public IAudioDevice Device { get; set; } = new SilentAudioDevice();

    /// <summary>0 to 1, applied to every voice.</summary>
    public float MasterVolume { get; set; } = 1f;

    public bool Muted { get; set; }

    public int Order => 200;

    public static AudioOutput Of(GameRuntime runtime) => runtime.GetOrAddSystem(() => new AudioOutput());

    internal float Effective(float volume) => Muted ? 0f : Math.Clamp(volume * MasterVolume, 0f, 1f);

    internal void Track(AudioSource source)
    {
        if (!_looping.Contains(source))
        {
            _looping.Add(source);
        }
    }

    internal void Untrack(AudioSource source) => _looping.Remove(source);

    // A device plays a sound once; looping sources start it again when it ends.
    public void LateFrame()
    {
        for (var i = 0; i < _looping.Count; i++)
        {
            _looping[i].KeepLooping();
        }
    }
}
