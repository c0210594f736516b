/*
 * Tests how AudioSource and AudioOutput turn sounds in a scene into voices on a device. Rig puts a
 * RecordingDevice in place of the runtime's own; its Played list keeps every start, and Live holds
 * the current volume and pan by voice number. Tests that depend on position call Ears first to
 * place a listener. They then play, move objects or run frames, and compare the two collections.
 * One test keeps the runtime's own device to cover the case without sound.
 */
using System.Numerics;
using Tidewrack.Engine.Audio;
using Tidewrack.Engine.Core;

namespace Tidewrack.Engine.Tests.Audio;

public sealed class AudioSourceTests
{
    /// <summary>
    /// Voices here do not end with time. One goes on until Stop is called or a test clears Live,
    /// which stands for the clips having run out.
    /// </summary>
    private sealed class RecordingDevice : IAudioDevice
    {
        public List<(string Clip, float Volume, float Pan)> Played { get; } = [];

        public Dictionary<int, (float Volume, float Pan)> Live { get; } = [];

        public bool IsReady => true;

        public int Play(AudioClip clip, float volume, float pitch) => Play(clip, volume, pitch, 0f);

        public int Play(AudioClip clip, float volume, float pitch, float pan)
        {
            Played.Add((clip.Name, volume, pan));
            // Played.Count after the Add is the voice number, so voices count from 1 and Played[0]
            // belongs to voice 1. The number 0 stays free for "no voice", and none is reused
            // because Played only grows.
            Live[Played.Count] = (volume, pan);
            return Played.Count;
        }

        public void Stop(int voice) => Live.Remove(voice);

        public bool IsPlaying(int voice) => Live.ContainsKey(voice);

        public void SetVolume(int voice, float volume)
        {
            // A change for a voice that has ended is ignored; writing it anyway would bring the
            // voice back into Live.
            if (Live.TryGetValue(voice, out var v))
            {
                Live[voice] = v with { Volume = volume };
            }
        }

        public void SetPan(int voice, float pan)
        {
            if (Live.TryGetValue(voice, out var v))
            {
                Live[voice] = v with { Pan = pan };
            }
        }

        public void Dispose()
        {
        }
    }

    /// <summary>
    /// The device records names and levels but no samples, so blank clips will do.
    /// </summary>
    private static readonly AudioClip Cough = AudioClip.FromSamples("Cough", new float[2205]);
    private static readonly AudioClip Splash = AudioClip.FromSamples("Splash", new float[2205]);

    private static (GameRuntime Runtime, RecordingDevice Device, AudioOutput Output) Rig()
    {
        var rt = new GameRuntime(new RuntimeOptions { LogToStandardError = false });
        var device = new RecordingDevice();
        var output = AudioOutput.Of(rt);
        output.Device = device;
        return (rt, device, output);
    }

    /// <summary>Ears at the origin looking along +Z, so +X is on the right.</summary>
    private static Objects.SceneObject Ears(GameRuntime rt)
    {
        var ears = rt.CreateObject("ears");
        ears.Add(new AudioListener());
        // Runs a frame with the listener in place before the caller plays anything.
        rt.RunFrame(0.02);
        return ears;
    }

    [Fact]
    public void Without_a_device_playing_does_nothing_and_fails_nothing()
    {
        using var rt = new GameRuntime(new RuntimeOptions { LogToStandardError = false });
        var source = rt.CreateObject("s").Add(new AudioSource { Clip = Cough, Loop = true, Spatial = true });

        source.Play();
        source.PlayOneShot(Cough);
        // PlayAt answers 0 when no voice was started.
        Assert.Equal(0, AudioOutput.Of(rt).PlayAt(Splash, Vector3.One));
        rt.Step(1);

        // The looping source counts as playing even though no device carries it.
        Assert.True(source.IsPlaying);
        Assert.False(AudioOutput.Of(rt).Device.IsReady);
    }

    [Fact]
    public void A_looping_source_starts_its_clip_again_when_it_ends_and_stops_with_its_object()
    {
        var (rt, device, output) = Rig();
        using var _ = rt;
        output.MasterVolume = 0.5f;
        var obj = rt.CreateObject("s");
        var source = obj.Add(new AudioSource { Clip = Cough, Loop = true, Volume = 0.8f });

        source.Play();
        // Ends the first voice; the next frame must notice that and start a second.
        device.Live.Clear();
        rt.RunFrame(0.02);
        Assert.Equal(2, device.Played.Count);
        // The master volume times the source's own: 0.5 * 0.8 = 0.4.
        Assert.Equal(0.4f, device.Played[0].Volume, 3);

        // From here the same clearing must not lead to a third start, because the source stopped
        // with its object.
        obj.SetActive(false);
        device.Live.Clear();
        rt.RunFrame(0.02);
        Assert.Equal(2, device.Played.Count);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_sound_in_the_world_is_fainter_with_distance_from_its_side_and_unheard_out_of_range()
    {
        var (rt, device, output) = Rig();
        using var _ = rt;
        Ears(rt);

        output.PlayAt(Splash, new Vector3(1f, 0f, 0f));
        output.PlayAt(Splash, new Vector3(-10f, 0f, 0f));
        // One unit beyond the far end of the range. The sound gets no voice at all, which is why
        // Played holds two entries and not three.
        var far = output.PlayAt(Splash, new Vector3(0f, 0f, AudioRange.Default.Far + 1f));

        Assert.Equal(0, far);
        Assert.Equal(2, device.Played.Count);
        Assert.Equal(1f, device.Played[0].Volume, 3);
        Assert.True(device.Played[0].Pan > 0.5f);
        // The first sound, one unit away, plays at full volume with its pan to the right. This
        // one, ten units to the left, must match the range's own gain curve.
        Assert.Equal(AudioRange.Default.Gain(10f), device.Played[1].Volume, 3);
        Assert.True(device.Played[1].Volume < 0.3f && device.Played[1].Pan < -0.5f);
    }

    [Fact]
    public void A_playing_source_follows_the_listener_the_master_volume_and_the_world_volume()
    {
        var (rt, device, output) = Rig();
        using var _ = rt;
        var ears = Ears(rt);
        var shark = rt.CreateObject("shark");
        shark.Transform.Position = new Vector3(0f, 0f, 20f);
        var gnaw = shark.Add(new AudioSource { Clip = Cough, Loop = true, Spatial = true });
        var click = rt.CreateObject("ui").Add(new AudioSource { Clip = Splash, Loop = true, Layer = AudioLayer.Screen });
        // The order of the two Play calls fixes the voice numbers used below: 1 for the spatial
        // source and 2 for the screen source.
        gnaw.Play();
        click.Play();
        var quiet = device.Live[1].Volume;

        // The listener moves from 20 units away to 1, and the next frame must raise the running
        // voice to full volume.
        ears.Transform.Position = new Vector3(0f, 0f, 19f);
        rt.RunFrame(0.02);
        Assert.True(quiet < 0.2f);
        Assert.Equal(1f, device.Live[1].Volume, 3);

        output.MasterVolume = 0.25f;
        output.WorldVolume = 0.5f;
        // No frame runs after the volumes change, so live voices must follow at once. The world
        // voice gets 1 * 0.25 * 0.5 = 0.125, while the screen layer takes only the master volume,
        // 0.25.
        Assert.Equal(0.125f, device.Live[1].Volume, 3);
        Assert.Equal(0.25f, device.Live[2].Volume, 3);
    }

    /// <summary>
    /// Starts 0 or 0.5 units apart merge into one voice; 5 units apart they are two separate
    /// sounds.
    /// </summary>
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(0.5f, 1)]
    [InlineData(5f, 2)]
    public void The_same_sound_started_twice_in_a_frame_at_one_place_is_heard_once(float apart, int heard)
    {
        var (rt, device, output) = Rig();
        using var _ = rt;
        Ears(rt);

        output.PlayAt(Splash, new Vector3(2f, 0f, 0f));
        output.PlayAt(Splash, new Vector3(2f + apart, 0f, 0f));
        Assert.Equal(heard, device.Played.Count);

        // Merging holds only within a frame, so after this one the same sound at the same place is
        // heard again.
        rt.RunFrame(0.02);
        output.PlayAt(Splash, new Vector3(2f, 0f, 0f));
        Assert.Equal(heard + 1, device.Played.Count);
    }
}
