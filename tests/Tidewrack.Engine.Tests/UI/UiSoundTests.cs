/*
 * Tests which interface sounds are asked for, without playing any. Rig puts a NamesDevice in place
 * of the audio output's device and gives the interface four named clips; the device writes down
 * the name of a clip when it is played. The tests then click controls or show and hide a panel,
 * and compare the list of names with the changes that really happened.
 */
using System.Numerics;
using Tidewrack.Engine.Audio;
using Tidewrack.Engine.UI;

namespace Tidewrack.Engine.Tests.UI;

/// <summary>The interface's clicks, switches and panels: heard once per real change, never for a refused press.</summary>
public sealed class UiSoundTests
{
    /// <summary>
    /// The clips hold silence, as only their names are compared.
    /// </summary>
    private static readonly UiSounds Sounds = new(
        AudioClip.FromSamples("Click", new float[441]),
        AudioClip.FromSamples("Toggle", new float[441]),
        AudioClip.FromSamples("Open", new float[441]),
        AudioClip.FromSamples("Close", new float[441]));

    private static (UiHarness Ui, List<string> Heard) Rig()
    {
        var ui = new UiHarness();
        var device = new NamesDevice();
        AudioOutput.Of(ui.Runtime).Device = device;
        ui.System.Sounds = Sounds;
        // The list is the device's own, so it goes on filling after Rig returns, and clearing it
        // starts a fresh count.
        return (ui, device.Played);
    }

    [Fact]
    public void A_button_clicks_when_pressed_but_not_when_it_is_off_or_quiet_and_a_toggle_sounds_only_when_it_changes()
    {
        var (ui, heard) = Rig();
        // The harness comes out of a tuple, so a second variable is needed to have it disposed at
        // the end of the test.
        using var _ = ui;
        var ok = Ui.Button(ui.Canvas, "ok", "OK", UiPlace.At(UiAnchor.TopLeft, 100, 100, 200, 40));
        var quiet = Ui.Button(ui.Canvas, "quiet", "Act", UiPlace.At(UiAnchor.TopLeft, 100, 200, 200, 40));
        quiet.Quiet = true;
        var clicks = 0;
        ok.Clicked.Add(() => clicks++);

        ui.Click(new Vector2(200, 120));
        ui.Click(new Vector2(200, 220));
        ok.Interactable = false;
        ui.Click(new Vector2(200, 120));
        Assert.Equal(1, clicks);
        // Three clicks, one sound: the second button is quiet and the third click meets a button
        // turned off, which does not run its handler either.
        Assert.Equal(["Click"], heard);

        var group = Ui.Box(ui.Canvas, "heroes", UiPlace.Fill()).Object.Add(new UiToggleGroup());
        var on = Ui.Toggle(ui.Canvas, "woman", "Woman", UiPlace.At(UiAnchor.TopLeft, 400, 100, 200, 40), isOn: true, group: group);
        Ui.Toggle(ui.Canvas, "man", "Man", UiPlace.At(UiAnchor.TopLeft, 400, 200, 200, 40), group: group);
        heard.Clear();

        // The one on in a group stays on when clicked: nothing changed, nothing heard.
        ui.Click(new Vector2(500, 120));
        Assert.True(on.IsOn);
        Assert.Empty(heard);
        // Turning the other one on also turns the first off, yet the pair makes a single sound.
        ui.Click(new Vector2(500, 220));
        Assert.Equal(["Toggle"], heard);
    }

    [Fact]
    public void A_panel_sounds_as_it_opens_and_closes_once_each_and_a_quiet_panel_makes_no_sound()
    {
        var (ui, heard) = Rig();
        using var _ = ui;
        var panel = Ui.Panel(ui.Canvas, "inventory", UiPlace.Centre(400, 300));
        var animation = panel.Object.Add(new UiPanelAnimation { Duration = 0.2f });
        // Made inactive first, so that the Show below is a real opening.
        panel.Object.SetActive(false);

        animation.Show();
        // Asking again while the panel is already opening changes nothing and must add no sound;
        // the same goes for the second Hide.
        animation.Show();
        ui.Wait(0.3);
        animation.Hide();
        animation.Hide();
        ui.Wait(0.3);
        Assert.Equal(["Open", "Close"], heard);

        animation.Quiet = true;
        animation.Show();
        ui.Wait(0.3);
        animation.Hide();
        // Still the two names from before: the quiet opening and closing added none.
        Assert.Equal(["Open", "Close"], heard);
    }

    /// <summary>
    /// Stands in for an audio device by remembering clip names. It reports itself ready, so sounds
    /// are sent to it, and no voice as still playing.
    /// </summary>
    private sealed class NamesDevice : IAudioDevice
    {
        public List<string> Played { get; } = [];

        public bool IsReady => true;

        public int Play(AudioClip clip, float volume, float pitch)
        {
            Played.Add(clip.Name);
            // The count after adding serves as the voice number, so numbers start at 1 and do not
            // repeat unless the list is cleared.
            return Played.Count;
        }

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
}
