using System.Numerics;
using Tidewrack.Engine.Core;

namespace Tidewrack.Engine.Audio;

/// <summary>
/// The sound output of one runtime: the device (silent until the window installs a real one), the master volume, the
/// listener, and the voices it started. Sounds placed in the world are followed every frame: their volume and side
/// change as the listener or their source moves, and a change of the master volume reaches what is playing at once.
/// </summary>
public sealed class AudioOutput : IRuntimeSystem
{
    /// <summary>Voices followed at once; the oldest is let go (it plays on, unfollowed) beyond this.</summary>
    public const int MaxFollowed = 64;

    private readonly GameRuntime _runtime;
    private readonly List<AudioSource> _looping = [];
    private readonly List<Voice> _voices = [];
    private readonly List<AudioListener> _listeners = [];
    private readonly List<(AudioClip Clip, Vector3? At, int Id)> _startedThisFrame = [];
    private long _frame = -1;
    private float _master = 1f;
    private float _world = 1f;
    private bool _muted;

    private AudioOutput(GameRuntime runtime) => _runtime = runtime;

    public IAudioDevice Device { get; set; } = new SilentAudioDevice();

    /// <summary>0 to 1, applied to every voice, those playing included.</summary>
    public float MasterVolume
    {
        get => _master;
        set
        {
            var v = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
            if (v != _master)
            {
                _master = v;
                Refresh();
            }
        }
    }

    public bool Muted
    {
        get => _muted;
        set
        {
            if (value != _muted)
            {
                _muted = value;
                Refresh();
            }
        }
    }

    /// <summary>0 to 1 over every sound of the world (lowered while the listener is under water); the screen's are left alone.</summary>
    public float WorldVolume
    {
        get => _world;
        set
        {
            var v = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
            if (v != _world)
            {
                _world = v;
                Refresh();
            }
        }
    }

    /// <summary>The listener heard through: the one enabled last that still runs; null when there is none.</summary>
    public AudioListener? Listener => _listeners.Count > 0 ? _listeners[^1] : null;

    /// <summary>Where the ears are, when there is a listener.</summary>
    public Vector3? ListenerPosition => Listener?.Transform.Position;

    /// <summary>Voices being followed now (for tests and the frame overlay).</summary>
    public int FollowedVoices => _voices.Count;

    public int Order => 200;

    public static AudioOutput Of(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.GetOrAddSystem(() => new AudioOutput(runtime));
    }

    /// <summary>Plays a clip once, not placed anywhere (the player's own sounds, the screen's).</summary>
    public int Play(AudioClip clip, float volume = 1f, float pitch = 1f, AudioLayer layer = AudioLayer.Screen)
    {
        ArgumentNullException.ThrowIfNull(clip);
        return Start(new Voice { Clip = clip, Volume = Math.Clamp(volume, 0f, 1f), Pitch = pitch, Layer = layer }, null);
    }

    /// <summary>Plays a clip once at a place in the world: fainter with distance from the listener, from its side.</summary>
    public int PlayAt(AudioClip clip, Vector3 position, float volume = 1f, float pitch = 1f, AudioRange? range = null)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var voice = new Voice { Clip = clip, Volume = Math.Clamp(volume, 0f, 1f), Pitch = pitch, Layer = AudioLayer.World, Position = position, Range = range ?? AudioRange.Default };
        return Start(voice, position);
    }

    /// <summary>What a voice of this volume is heard at now: master, mute and the world's volume applied.</summary>
    internal float Effective(float volume, AudioLayer layer = AudioLayer.Screen) =>
        _muted ? 0f : Math.Clamp(volume * _master * (layer == AudioLayer.World ? _world : 1f), 0f, 1f);

    internal int Start(AudioSource source, AudioClip clip, float volume)
    {
        var voice = new Voice { Clip = clip, Volume = volume, Pitch = source.Pitch, Layer = source.Layer, Source = source };
        return Start(voice, source.Spatial ? source.Transform.Position : null);
    }

    internal void SetSourceVolume(AudioSource source, int id)
    {
        foreach (var v in _voices)
        {
            if (v.Id == id && v.Source == source)
            {
                v.Volume = source.Volume;
                Apply(v, force: true);
            }
        }
    }

    internal void Forget(int id)
    {
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            if (_voices[i].Id == id)
            {
                _voices.RemoveAt(i);
            }
        }
    }

    internal void Track(AudioSource source)
    {
        if (!_looping.Contains(source))
        {
            _looping.Add(source);
        }
    }

    internal void Untrack(AudioSource source) => _looping.Remove(source);

    internal void Listen(AudioListener listener)
    {
        _listeners.Remove(listener);
        _listeners.Add(listener);
    }

    internal void Unlisten(AudioListener listener) => _listeners.Remove(listener);

    public void LateFrame()
    {
        // A device plays a sound once; looping sources start it again when it ends.
        for (var i = 0; i < _looping.Count; i++)
        {
            _looping[i].KeepLooping();
        }

        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            if (!Device.IsPlaying(v.Id) || v.Source is { IsDestroyed: true })
            {
                _voices.RemoveAt(i);
                continue;
            }

            if (v.Spatial)
            {
                Apply(v, force: false);
            }
        }
    }

    private int Start(Voice voice, Vector3? at)
    {
        if (!Device.IsReady)
        {
            return 0;
        }

        // The same sound started twice in one frame at one place (two copies of one event) is heard once.
        var frame = _runtime.Clock.FrameCount;
        if (frame != _frame)
        {
            _frame = frame;
            _startedThisFrame.Clear();
        }

        foreach (var (clip, place, id) in _startedThisFrame)
        {
            if (clip == voice.Clip && voice.Source is null && Near(place, at))
            {
                return id;
            }
        }

        voice.At = at;
        var (gain, pan) = Placement(voice);
        if (voice.Source is null && gain <= 0f)
        {
            // Out of hearing: a one-shot there is never heard.
            return 0;
        }

        voice.Gain = gain;
        voice.Pan = pan;
        voice.Id = Device.Play(voice.Clip, Effective(voice.Volume * gain, voice.Layer), voice.Pitch, pan);
        if (voice.Id == 0)
        {
            return 0;
        }

        _startedThisFrame.Add((voice.Clip, at, voice.Id));
        if (voice.Spatial || voice.Source is not null)
        {
            if (_voices.Count >= MaxFollowed)
            {
                _voices.RemoveAt(0);
            }

            _voices.Add(voice);
        }

        return voice.Id;
    }

    private static bool Near(Vector3? a, Vector3? b) =>
        (a, b) switch
        {
            (null, null) => true,
            ({ } p, { } q) => Vector3.DistanceSquared(p, q) < 1f,
            _ => false,
        };

    /// <summary>The voice's distance gain and side from the listener now; unplaced voices are at full strength in the middle.</summary>
    private (float Gain, float Pan) Placement(Voice voice)
    {
        if (voice.Source is { } source)
        {
            if (!source.Spatial)
            {
                return (1f, 0f);
            }

            voice.Range = source.Range;
            voice.Position = source.IsDestroyed ? voice.Position : source.Transform.Position;
        }
        else if (voice.At is null)
        {
            return (1f, 0f);
        }

        if (Listener is not { } listener)
        {
            return (1f, 0f);
        }

        var ears = listener.Transform.Position;
        var distance = Vector3.Distance(ears, voice.Position);
        return (voice.Range.Gain(distance), AudioRange.Pan(ears, listener.Transform.Right, voice.Position));
    }

    private void Apply(Voice v, bool force)
    {
        var (gain, pan) = Placement(v);
        if (force || MathF.Abs(gain - v.Gain) > 0.01f)
        {
            v.Gain = gain;
            Device.SetVolume(v.Id, Effective(v.Volume * gain, v.Layer));
        }

        if (force || MathF.Abs(pan - v.Pan) > 0.02f)
        {
            v.Pan = pan;
            Device.SetPan(v.Id, pan);
        }
    }

    private void Refresh()
    {
        foreach (var v in _voices)
        {
            Apply(v, force: true);
        }
    }

    private sealed class Voice
    {
        public int Id;
        public required AudioClip Clip;
        public float Volume;
        public float Pitch = 1f;
        public AudioLayer Layer;
        public AudioSource? Source;
        public Vector3? At;
        public Vector3 Position;
        public AudioRange Range = AudioRange.Default;
        public float Gain = 1f;
        public float Pan;

        public bool Spatial => Source is { Spatial: true } || (Source is null && At is not null);
    }
}
