using Tidewrack.Engine.Objects;
using Tidewrack.Engine.UI;

namespace Tidewrack.Game.Platform;

/// <summary>A text element of the window as the screens see it.</summary>
public sealed class UiTextLabelAdapter : Component, ITextLabel
{
    private UiText? _text;

    public string Text
    {
        get => View.Text;
        set => View.Text = value;
    }

    private UiText View => _text ??= Object.Get<UiText>() ?? throw new InvalidOperationException($"'{Object.Name}' has no text element.");
}
