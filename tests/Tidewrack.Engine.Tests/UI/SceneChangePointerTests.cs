/*
 * Checks that a pointer which is down, or has just clicked, while one scene replaces another does
 * not act on the button that appears under it. TwoScenes builds a runtime with two registered
 * scenes whose buttons sit in the same corner and write to one log and two click counters. The
 * tests press by mouse or touch, load the second scene through the button or directly, run frames,
 * then read the log and counters. Input is only set between frames; the next frame is what
 * delivers it.
 */
using System.Numerics;
using Tidewrack.Engine.Core;
using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.Input;
using Tidewrack.Engine.UI;

namespace Tidewrack.Engine.Tests.UI;

/// <summary>
/// A button that loads another scene with a button of its own at the same spot: the pointer that clicked
/// the first must not click, press or release the second.
/// </summary>
public sealed class SceneChangePointerTests
{
    /// <summary>
    /// Inside the button Corner builds: 150 by 60, 40 in from the right of 1280 and 30 down, so x
    /// runs from 1090 to 1240 and y from 30 to 90.
    /// </summary>
    private static readonly Vector2 Spot = new(1180, 60);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_click_that_loads_a_scene_does_not_click_the_button_under_the_same_spot_in_it(bool byTouch)
    {
        using var scenes = new TwoScenes();

        if (byTouch)
        {
            scenes.Input.SetTouches([(0, Spot)]);
            scenes.Frame();
            // An empty list lifts the finger. It needs its own frame, or the touch and the lift
            // would fall together and no press would be seen.
            scenes.Input.SetTouches([]);
            scenes.Frame();
        }
        else
        {
            scenes.Press();
            scenes.Release();
        }

        // The pointer still rests on the spot, so these frames give the new button time to log a
        // stray event before the checks.
        scenes.Frame();
        scenes.Frame();

        Assert.Equal(1, scenes.LeaveClicks);
        Assert.Equal("second", scenes.Runtime.Scenes.Current);
        Assert.Equal(0, scenes.FlagClicks);
        Assert.DoesNotContain(scenes.Log, e => e is "Flag:press" or "Flag:release" or "Flag:click");
    }

    [Fact]
    public void A_press_held_while_the_scene_changes_is_no_press_in_the_new_scene()
    {
        using var scenes = new TwoScenes();

        scenes.Press();
        // Loads while the button is down, without a click: the handler that counts LeaveClicks is
        // not involved.
        scenes.Runtime.Scenes.Load("second");
        scenes.Frame();
        scenes.Frame();

        // Still held: not a press of the new scene, and not one the game view may steer with either.
        Assert.False(scenes.Events.GetPointer(0)!.IsDown);
        Assert.True(scenes.Events.PressStartedOverUi(0));

        scenes.Release();

        Assert.Equal(0, scenes.LeaveClicks);
        Assert.Equal(0, scenes.FlagClicks);
        Assert.DoesNotContain(scenes.Log, e => e is "Flag:press" or "Flag:release" or "Flag:click");
        // The held press is closed in the old scene by a release without a click, then a leave.
        // The new button hears only the enter, because the pointer rests over it; the real release
        // that follows adds no line.
        Assert.Equal(["Leave:enter", "Leave:press", "Leave:release", "Leave:leave", "Flag:enter"], scenes.Log);
        Assert.False(scenes.Events.PressStartedOverUi(0));

        // The next press is the new scene's own.
        scenes.Press();
        scenes.Release();
        Assert.Equal(1, scenes.FlagClicks);
    }

    [Fact]
    public void A_pointer_held_across_a_scene_change_gets_its_release_in_the_old_scene_and_drags_nothing_in_the_new()
    {
        using var scenes = new TwoScenes();

        scenes.Press();
        scenes.Runtime.Scenes.Load("second");
        scenes.Frame();
        // Four steps of 30 take the pointer from x 1180 to 1060, past the button's left edge at
        // 1090, so a drag carried over from the old scene would have frames in which to show.
        for (var i = 1; i <= 4; i++)
        {
            scenes.Input.MoveMouse(Spot - new Vector2(30 * i, 0));
            scenes.Frame();
        }

        scenes.Release();

        Assert.Contains("Leave:release", scenes.Log);
        Assert.DoesNotContain(scenes.Log, e => e.StartsWith("Flag:drag", StringComparison.Ordinal) || e is "Flag:press" or "Flag:release");
    }

    [Fact]
    public void A_finger_held_while_the_scene_changes_clicks_nothing_when_lifted_and_a_new_touch_does()
    {
        using var scenes = new TwoScenes();

        scenes.Input.SetTouches([(0, Spot)]);
        scenes.Frame();
        scenes.Runtime.Scenes.Load("second");
        scenes.Frame();
        scenes.Frame();
        scenes.Input.SetTouches([]);
        scenes.Frame();

        Assert.Equal(0, scenes.LeaveClicks);
        Assert.Equal(0, scenes.FlagClicks);

        // The new touch uses id 0 again, so only the empty frame before it separates it from the
        // finger that was held through the change.
        scenes.Input.SetTouches([(0, Spot)]);
        scenes.Frame();
        scenes.Input.SetTouches([]);
        scenes.Frame();
        Assert.Equal(1, scenes.FlagClicks);
    }

    /// <summary>
    /// "first" has a Leave button in the top right corner that loads "second"; "second" has a Flag button in the
    /// same place. Both log their pointer events.
    /// </summary>
    private sealed class TwoScenes : IDisposable
    {
        /// <summary>
        /// The screen is sized before a scene is built, since Spot depends on 1280 by 720. The last
        /// two calls rest the mouse on the first button, so a test starts with "Leave:enter"
        /// already in the log.
        /// </summary>
        public TwoScenes()
        {
            Runtime = new GameRuntime(new RuntimeOptions { LogToStandardError = false });
            Runtime.Screen.Resize(1280, 720);
            Runtime.Scenes.Register("first", r =>
            {
                var leave = Corner(r, "Leave");
                leave.Clicked.Add(() =>
                {
                    LeaveClicks++;
                    r.Scenes.Load("second");
                });
            });
            Runtime.Scenes.Register("second", r => Corner(r, "Flag").Clicked.Add(() => FlagClicks++));
            Runtime.Scenes.LoadNow("first");
            Input.MoveMouse(Spot);
            Frame();
        }

        public GameRuntime Runtime { get; }

        public InputState Input => Runtime.Input;

        public UiEventSystem Events => UiSystem.Of(Runtime).Events;

        public List<string> Log { get; } = [];

        public int LeaveClicks { get; private set; }

        public int FlagClicks { get; private set; }

        public void Frame() => Runtime.RunFrame(1.0 / 60.0);

        public void Press()
        {
            Input.SetMouseButton(MouseButton.Left, true);
            Frame();
        }

        public void Release()
        {
            Input.SetMouseButton(MouseButton.Left, false);
            Frame();
        }

        public void Dispose() => Runtime.Dispose();

        /// <summary>
        /// Both scenes build through here, which is what puts their buttons in the same place. The
        /// log list belongs to the helper and not to a scene, so lines from the old scene outlive
        /// it.
        /// </summary>
        private UiButton Corner(GameRuntime r, string name)
        {
            var canvas = Ui.Canvas(r, name + "Canvas");
            var button = Ui.Button(canvas, name, name, UiPlace.At(UiAnchor.TopRight, -40, 30, 150, 60), Colour.White);
            button.Object.Add(new PointerLog(Log));
            return button;
        }
    }
}
