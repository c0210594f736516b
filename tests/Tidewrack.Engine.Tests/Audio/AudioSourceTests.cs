using Tidewrack.Engine.Audio;
using Tidewrack.Engine.Core;

namespace Tidewrack.Engine.Tests.Audio;

public sealed class AudioSourceTests
{
    private sealed class RecordingDevice : IAudioDevice
    {
        public List<(string Clip, float Volume)> Played { get; } = [];

        public HashSet<int> Live { get; } = [];

        public bool IsReady => true;

        public int Play(AudioClip clip, float volume, float pitch)
        {
            Played.Add((clip.Name, volume));
            Live.Add(Played.Count);
            return Played.Count;
        }

        public void Stop(int voice) => Live.Remove(voice);

        public bool IsPlaying(int voice) => Live.Contains(voice);

        public void SetVolume(int voice, float volume)
        {
        }

        public void Dispose()
        {
        }
    }

    private static readonly AudioClip Cough = AudioClip.FromSamples("Cough", new float[2205]);

    [Fact]
    public void Without_a_device_playing_does_nothing_and_fails_nothing()
    {
        using var rt = new GameRuntime(new RuntimeOptions { LogToStandardError = false });
        var source = rt.CreateObject("s").Add(new AudioSource { Clip = Cough, Loop = true });

        source.Play();
        source.PlayOneShot(Cough);
        rt.Step(1);

        Assert.True(source.IsPlaying);
        Assert.False(AudioOutput.Of(rt).Device.IsReady);
    }

    [Fact]
    public void A_looping_source_starts_its_clip_again_when_it_ends_and_stops_with_its_object()
    {
        using var rt = new GameRuntime(new RuntimeOptions { LogToStandardError = false });
        var device = new RecordingDevice();
        var output = AudioOutput.Of(rt);
        output.Device = device;
        output.MasterVolume = 0.5f;
        var obj = rt.CreateObject("s");
        var source = obj.Add(new AudioSource { Clip = Cough, Loop = true, Volume = 0.8f });

        source.Play();
        device.Live.Clear();
        rt.RunFrame(0.02);
        Assert.Equal(2, device.Played.Count);
        Assert.Equal(0.4f, device.Played[0].Volume, 3);

        obj.SetActive(false);
        device.Live.Clear();
        rt.RunFrame(0.02);
        Assert.Equal(2, device.Played.Count);
        Assert.False(source.IsPlaying);
    }
}
