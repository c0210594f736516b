namespace Tidewrack.Engine.Window;

/// <summary>
/// Save the frame drawn once game time reaches <see cref="AtGameTime"/> as a PNG file; with
/// <see cref="AfterScene"/>, the time counts from the moment that scene was first shown.
/// </summary>
public sealed record ScreenshotRequest(string Path, double AtGameTime, string? AfterScene = null);
