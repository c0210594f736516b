/*
 * Runs the touch controls without a window so that tests can drive them frame by frame. The
 * constructor builds the controls canvas and a probe, then runs one frame. After that a test sets
 * touches or keys, advances frames, and reads the result from the controls, from the static
 * MobileInput queries through Run, or from the probe's records.
 */
using System.Numerics;
using Tidewrack.Engine.Core;
using Tidewrack.Engine.Objects;
using Tidewrack.Game.TouchControls;

namespace Tidewrack.Game.Tests.Touch;

/// <summary>A headless runtime with the game's controls canvas, driven by fingers, keys and the mouse.</summary>
internal sealed class ControlsFixture : IDisposable
{
    public const double FrameTime = 1.0 / 60.0;

    public ControlsFixture()
    {
        Runtime = new GameRuntime(new RuntimeOptions { LogToStandardError = false });
        using (Runtime.Enter())
        {
            Registry = ControlsCanvas.Create(Runtime);
        }

        Probe = Runtime.CreateObject("Probe").Add(new QueryProbe());
        // One frame has already run when a test starts, so tests count frames relative to the
        // clock's FrameCount.
        Frame();
    }

    public GameRuntime Runtime { get; }

    public MobileInput Registry { get; }

    public QueryProbe Probe { get; }

    public Joystick Stick => Find<Joystick>("Joystick");

    public Touchpad Pad => Find<Touchpad>("Touchpad");

    public MobileButton Jump => Find<MobileButton>("Jump");

    /// <summary>The stick's centre in window pixels.</summary>
    public Vector2 StickCentre => Stick.backgroundRT!.ScreenRect.Centre;

    public Vector2 KnobCentre => Stick.joystickRT!.ScreenRect.Centre;

    public Vector2 JumpCentre => Jump.baseRect!.ScreenRect.Centre;

    /// <summary>
    /// The finger has id 0 each time, so a second call moves the same finger instead of adding one.
    /// It stays down until Lift, and each call runs one frame.
    /// </summary>
    public void Touch(Vector2 windowPixel)
    {
        Runtime.Input.SetTouches([(0, windowPixel)]);
        Frame();
    }

    public void Lift()
    {
        Runtime.Input.SetTouches([]);
        Frame();
    }

    public void Frame() => Runtime.RunFrame(FrameTime);

    /// <summary>
    /// MobileInput's statics belong to the entered runtime, so queries from a test go through here.
    /// </summary>
    public T Run<T>(Func<T> query)
    {
        using (Runtime.Enter())
        {
            return query();
        }
    }

    public void Dispose() => Runtime.Dispose();

    /// <summary>
    /// Single throws unless exactly one control has this type and identifier.
    /// </summary>
    private T Find<T>(string name)
        where T : ControllerBase =>
        Run(() => MobileInput.allControllers.OfType<T>().Single(c => c.identifier == name));

    /// <summary>Asks the registry every frame, as the player's controller does.</summary>
    internal sealed class QueryProbe : Component
    {
        public List<long> JumpClickFrames { get; } = [];

        public List<(long Frame, bool Down, bool Press, bool Up)> JumpStates { get; } = [];

        /// <summary>
        /// Runs inside the frame, so it records what a game component would see at that moment,
        /// which can differ from what a test reads after the frame.
        /// </summary>
        protected override void Tick()
        {
            if (MobileInput.GetButtonClick("Jump"))
            {
                JumpClickFrames.Add(Runtime.Clock.FrameCount);
            }

            JumpStates.Add((Runtime.Clock.FrameCount, MobileInput.GetButtonDown("Jump"), MobileInput.GetButton("Jump"), MobileInput.GetButtonUp("Jump")));
        }
    }
}
