using Tidewrack.Engine.Objects;
using Tidewrack.Engine.UI;

namespace Tidewrack.Game.Account;

/// <summary>
/// The backing of the sign-in screen's message line: as wide as the message (within its limit), hidden while the line
/// is empty, so the message reads over the bright sea without a bar across the screen.
/// </summary>
public sealed class MessageBar : Component
{
    public UiText? message;

    public float Padding { get; set; } = 28f;

    public float MaxWidth { get; set; } = 1000f;

    private UiImage? _backing;
    private string? _sized;

    protected override void Wake() => _backing = Object.Get<UiImage>();

    protected override void LateTick()
    {
        if (_backing is null || message is null)
            return;
        var text = message.Text;
        _backing.Enabled = text.Length > 0;
        if (text == _sized)
            return;
        _sized = text;
        var width = Math.Min(message.PreferredWidth + (2 * Padding), MaxWidth);
        _backing.Rect.SetSize(width, _backing.Rect.Size.Y);
    }
}
