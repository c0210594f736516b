namespace Tidewrack.Engine.Audio;

/// <summary>Where sounds are played. Without a device (headless, no sound card) nothing is heard and nothing fails.</summary>
public interface IAudioDevice : IDisposable
{
    bool IsReady { get; }

    /// <summary>Starts a voice; returns a handle, or 0 when nothing plays.</summary>
    int Play(AudioClip clip, float volume, float pitch);

    /// <summary>Starts a voice placed between the speakers: <paramref name="pan"/> -1 left, 0 centre, 1 right.</summary>
    int Play(AudioClip clip, float volume, float pitch, float pan) => Play(clip, volume, pitch);

    void Stop(int voice);

    bool IsPlaying(int voice);

    void SetVolume(int voice, float volume);

    /// <summary>-1 left, 0 centre, 1 right; a device without stereo ignores it.</summary>
    void SetPan(int voice, float pan)
    {
    }
}

public sealed class SilentAudioDevice : IAudioDevice
{
    public bool IsReady => false;

    public int Play(AudioClip clip, float volume, float pitch) => 0;

    public void Stop(int voice)
    {
    }

    public bool IsPlaying(int voice) => false;

    public void SetVolume(int voice, float volume)
    {
    }

    public void Dispose()
    {
    }
}
