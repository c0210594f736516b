using Tidewrack.Engine.Time;

namespace Tidewrack.Engine.Core;

public sealed class RuntimeOptions
{
    /// <summary>Shown in front of log lines, to tell peers of one process apart.</summary>
    public string Name { get; init; } = "game";

    /// <summary>Seed of the runtime's random source; tests fix it, the program draws one.</summary>
    public int Seed { get; init; } = 12345;

    /// <summary>Where the settings store lives; null keeps it in memory.</summary>
    public string? SettingsPath { get; init; }

    public bool LogToStandardError { get; init; } = true;

    public string? LogFilePath { get; init; }

    public IWallClock WallClock { get; init; } = new SystemWallClock();

    /// <summary>
    /// A longer frame is cut to this (the window uses 0.25 s so a stall does not run a burst of physics steps);
    /// the headless runtime keeps the exact times it is given.
    /// </summary>
    public double MaxFrameTime { get; init; } = double.PositiveInfinity;

    /// <summary>True when a window draws this runtime; false for the headless runtime.</summary>
    public bool HasWindow { get; init; }
}
