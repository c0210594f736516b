namespace Tidewrack.Engine.Window;

/// <summary>
/// Save the frame drawn once game time reaches <see cref="AtGameTime"/> as a PNG file; with
/// <see cref="AfterScene"/>, the time counts from the moment that scene was first shown and <see cref="Ready"/> said
/// it was ready (a world read from a slow service has landed), so a busy machine shows the same picture, later.
/// </summary>
public sealed record ScreenshotRequest(string Path, double AtGameTime, string? AfterScene = null)
{
    /// <summary>Whether the scene is ready to be counted from; none counts from the moment it is shown.</summary>
    public Func<bool>? Ready { get; init; }
}
