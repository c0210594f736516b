/*
 * Takes the place of a runtime's audio device in the tests and logs each clip it is told to play
 * instead of sounding it. On swaps it in, so starts from before that call are missing from Played,
 * which Names and Count read.
 */
using Tidewrack.Engine.Audio;
using Tidewrack.Engine.Core;

namespace Tidewrack.Game.Tests.Sounds;

/// <summary>A sound device that hears everything: which sound started, how loud and from which side.</summary>
public sealed class HeardSounds : IAudioDevice
{
    private readonly HashSet<int> _playing = [];

    public List<(string Name, float Volume, float Pan)> Played { get; } = [];

    public IEnumerable<string> Names => Played.Select(p => p.Name);

    public bool IsReady => true;

    /// <summary>A device for <paramref name="runtime"/>, heard from now on.</summary>
    public static HeardSounds On(GameRuntime runtime)
    {
        var heard = new HeardSounds();
        AudioOutput.Of(runtime).Device = heard;
        return heard;
    }

    public int Count(string name) => Played.Count(p => p.Name == name);

    public int Play(AudioClip clip, float volume, float pitch) => Play(clip, volume, pitch, 0f);

    public int Play(AudioClip clip, float volume, float pitch, float pan)
    {
        Played.Add((clip.Name, volume, pan));
        // The voice number is the log's length once the entry is in: the first sound gets 1, the
        // second 2.
        _playing.Add(Played.Count);
        return Played.Count;
    }

    public void Stop(int voice) => _playing.Remove(voice);

    public bool IsPlaying(int voice) => _playing.Contains(voice);

    public void SetVolume(int voice, float volume)
    {
    }

    public void Dispose()
    {
    }
}
