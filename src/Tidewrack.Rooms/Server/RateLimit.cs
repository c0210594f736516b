namespace Tidewrack.Rooms.Server;

/// <summary>An allowance: messages per second on average, and how many may come at once.</summary>
public readonly record struct RateLimit(double PerSecond, double Burst);
