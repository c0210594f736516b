namespace Tidewrack.Game.Platform;

/// <summary>A text shown on screen; the window's text element stands behind it.</summary>
public interface ITextLabel
{
    string Text { get; set; }
}
