/*
 * Plays clips through raylib, giving each play its own alias of a sound that is loaded on the
 * clip's first use and kept until Dispose. Play returns an integer handle, which Stop, IsPlaying
 * and the setters look up in the voice table; unknown or released handles are ignored. Finished
 * voices are released only when the next Play begins, so the table can hold ended sounds in
 * between.
 */
using Raylib_cs;

namespace Tidewrack.Engine.Audio;

/// <summary>
/// Sound through the window library's audio. Created by the window only; when the machine has no sound
/// device it stays silent. Each clip is loaded once; overlapping plays use aliases of the loaded sound.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice
{
    private const int MaxVoices = 32;
    /// <summary>
    /// Keyed by clip instance, so two clips made from the same path are loaded separately.
    /// </summary>
    private readonly Dictionary<AudioClip, Sound> _loaded = [];
    private readonly Dictionary<int, Sound> _voices = [];
    /// <summary>
    /// Starts at 1 because Play returns 0 for "nothing plays".
    /// </summary>
    private int _nextVoice = 1;

    public RaylibAudioDevice()
    {
        Raylib.InitAudioDevice();
        IsReady = Raylib.IsAudioDeviceReady();
    }

    public bool IsReady { get; private set; }

    public int Play(AudioClip clip, float volume, float pitch) => Play(clip, volume, pitch, 0f);

    public int Play(AudioClip clip, float volume, float pitch, float pan)
    {
        if (!IsReady)
        {
            return 0;
        }

        // Must come before the limit check, or ended voices would still count towards it. With 32
        // still sounding, the new play is refused and none is cut off.
        ReleaseFinished();
        if (_voices.Count >= MaxVoices || !TryLoad(clip, out var sound))
        {
            return 0;
        }

        var voice = Raylib.LoadSoundAlias(sound);
        Raylib.SetSoundVolume(voice, volume);
        Raylib.SetSoundPitch(voice, pitch);
        Raylib.SetSoundPan(voice, LibraryPan(pan));
        Raylib.PlaySound(voice);
        var id = _nextVoice++;
        _voices[id] = voice;
        return id;
    }

    public void Stop(int voice)
    {
        if (_voices.Remove(voice, out var s))
        {
            Raylib.StopSound(s);
            Raylib.UnloadSoundAlias(s);
        }
    }

    public bool IsPlaying(int voice) => _voices.TryGetValue(voice, out var s) && Raylib.IsSoundPlaying(s);

    public void SetVolume(int voice, float volume)
    {
        if (_voices.TryGetValue(voice, out var s))
        {
            Raylib.SetSoundVolume(s, volume);
        }
    }

    public void SetPan(int voice, float pan)
    {
        if (_voices.TryGetValue(voice, out var s))
        {
            Raylib.SetSoundPan(s, LibraryPan(pan));
        }
    }

    public void Dispose()
    {
        if (!IsReady)
        {
            return;
        }

        // Stop removes entries, hence the copy of the keys. Aliases share the loaded sound's
        // sample data, so they go before the sounds, and the device closes last.
        foreach (var id in _voices.Keys.ToArray())
        {
            Stop(id);
        }

        foreach (var s in _loaded.Values)
        {
            Raylib.UnloadSound(s);
        }

        _loaded.Clear();
        Raylib.CloseAudioDevice();
        IsReady = false;
    }

    /// <summary>The library's pan is the left ear's share, 0 to 1 (0.5 the middle): our -1 (left) is its 1.</summary>
    private static float LibraryPan(float pan) => 0.5f - (0.5f * Math.Clamp(float.IsFinite(pan) ? pan : 0f, -1f, 1f));

    private void ReleaseFinished()
    {
        foreach (var (id, s) in _voices.ToArray())
        {
            if (!Raylib.IsSoundPlaying(s))
            {
                Raylib.UnloadSoundAlias(s);
                _voices.Remove(id);
            }
        }
    }

    private bool TryLoad(AudioClip clip, out Sound sound)
    {
        if (_loaded.TryGetValue(clip, out sound))
        {
            return true;
        }

        if (clip.Samples is { } samples)
        {
            var pcm = new short[samples.Length];
            for (var i = 0; i < samples.Length; i++)
            {
                // Scales to 16 bits, dropping the fraction: 0.5 gives 16383 and -1 gives -32767.
                // Clamping first keeps louder samples from overflowing the short.
                pcm[i] = (short)(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
            }

            // Pinned so the collector cannot move the array while the library reads it through the
            // raw pointer.
            fixed (short* data = pcm)
            {
                var wave = new Wave
                {
                    SampleCount = (uint)pcm.Length,
                    SampleRate = (uint)clip.SampleRate,
                    SampleSize = 16,
                    Channels = 1,
                    Data = data,
                };
                sound = Raylib.LoadSoundFromWave(wave);
            }
        }
        else if (clip.FilePath is { } path && File.Exists(path))
        {
            sound = Raylib.LoadSound(path);
        }
        else
        {
            return false;
        }

        if (!Raylib.IsSoundValid(sound))
        {
            // A failed load is not cached, so the next play of this clip tries again.
            return false;
        }

        _loaded[clip] = sound;
        return true;
    }
}
