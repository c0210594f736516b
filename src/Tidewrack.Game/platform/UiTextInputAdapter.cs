using Tidewrack.Engine.Objects;
using Tidewrack.Engine.UI;

namespace Tidewrack.Game.Platform;

/// <summary>An input field of the window as the screens see it; setting its text from code notifies no one.</summary>
public sealed class UiTextInputAdapter : Component, ITextInput
{
    private UiInputField? _field;

    public string Text
    {
        get => Field.Text;
        set => Field.SetTextWithoutNotify(value);
    }

    private UiInputField Field => _field ??= Object.Get<UiInputField>() ?? throw new InvalidOperationException($"'{Object.Name}' has no input field.");
}
