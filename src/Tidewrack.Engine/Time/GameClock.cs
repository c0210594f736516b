namespace Tidewrack.Engine.Time;

/// <summary>
/// The runtime's notion of time. Game logic reads time only from here, never from the wall clock,
/// so that the headless runtime can drive it by hand.
/// </summary>
public sealed class GameClock
{
    private const double SmoothingFactor = 0.1;

    /// <summary>Length of one physics step in seconds; the game logic is written for 0.02 s.</summary>
    public float FixedStep { get; set; } = 0.02f;

    /// <summary>Seconds the current frame covers.</summary>
    public float FrameTime { get; private set; }

    /// <summary>A smoothed frame time, for displays that should not flicker.</summary>
    public float SmoothFrameTime { get; private set; }

    /// <summary>Game time at the start of the current frame, in seconds since the runtime started.</summary>
    public double Time { get; private set; }

    /// <summary>Game time as a float, for the game logic that is written in single precision.</summary>
    public float TimeF => (float)Time;

    /// <summary>Game time of the physics step being run (advances by <see cref="FixedStep"/>).</summary>
    public double PhysicsTime { get; internal set; }

    public long FrameCount { get; private set; }

    public long PhysicsStepCount { get; internal set; }

    internal void BeginFrame(double seconds)
    {
        FrameTime = (float)seconds;
        SmoothFrameTime = FrameCount == 0 ? FrameTime : (float)((SmoothFrameTime * (1 - SmoothingFactor)) + (seconds * SmoothingFactor));
        Time += seconds;
        FrameCount++;
    }
}
