namespace Tidewrack.Rooms.Manifest;

/// <summary>
/// How often one peer may make a remote call: so many a second on average, and so many at once. The room service drops
/// a call beyond it (a chat line sent faster than anyone types).
/// </summary>
public readonly record struct CallRate(double PerSecond, double Burst);
