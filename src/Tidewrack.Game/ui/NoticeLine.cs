using Tidewrack.Engine.Objects;
using Tidewrack.Engine.UI;

namespace Tidewrack.Game.Hud;

/// <summary>
/// A line of text that tells the player something happened (a page opened, a room refused) and fades away after a
/// few seconds, on a text element of its own object.
/// </summary>
public sealed class NoticeLine : Component
{
    /// <summary>Seconds a notice stays at full strength, then the seconds it takes to fade.</summary>
    public float showFor = 4f;
    public float fadeFor = 1f;

    private UiText? _text;
    private float _left;

    public string Text => _text?.Text ?? "";

    public bool IsShowing => _left > 0f && Text.Length > 0;

    protected override void Wake()
    {
        _text = Object.Get<UiText>();
        _text?.Text = "";
    }

    public void Show(string text)
    {
        _text ??= Object.Get<UiText>();
        if (_text is null)
        {
            return;
        }
        _text.Text = text ?? "";
        _text.Colour = _text.Colour.WithAlpha(1f);
        _left = showFor + fadeFor;
    }

    protected override void LateTick()
    {
        if (_text is null || _left <= 0f)
        {
            return;
        }
        _left -= Runtime.Clock.FrameTime;
        _text.Colour = _text.Colour.WithAlpha(Math.Clamp(_left / Math.Max(fadeFor, 1e-3f), 0f, 1f));
        if (_left <= 0f)
        {
            _text.Text = "";
        }
    }
}
