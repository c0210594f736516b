namespace Tidewrack.Engine.Window;

/// <summary>Save the frame drawn once game time reaches <see cref="AtGameTime"/> as a PNG file.</summary>
public sealed record ScreenshotRequest(string Path, double AtGameTime);
