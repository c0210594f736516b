namespace Tidewrack.Game.Platform;

/// <summary>A text input on screen; the window's input field stands behind it.</summary>
public interface ITextInput
{
    string Text { get; set; }
}
