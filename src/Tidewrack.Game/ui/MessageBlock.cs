using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.Objects;
using Tidewrack.Engine.UI;

namespace Tidewrack.Game.Hud;

/// <summary>One line of the message feed: shows its text and fades it out over its lifetime, then goes.</summary>
public sealed class MessageBlock : Component
{
    public UiText? _text;

    public string message = string.Empty;

    public float lifetime;

    public float curTime;

    public Colour clearColor;

    protected override void Begin()
    {
        _text ??= Object.Get<UiText>();
        if (_text is null)
        {
            return;
        }

        clearColor = _text.Colour.WithAlpha(0f);
        _text.Text = message;
    }

    protected override void LateTick()
    {
        var opacity = lifetime > 0f ? Mirror(1f - (curTime / lifetime)) : 0f;
        if (_text is not null)
        {
            _text.Colour = clearColor.WithAlpha(opacity);
        }

        curTime += Runtime.Clock.FrameTime;
        if (curTime > lifetime)
        {
            Object.Destroy();
        }
    }

    /// <summary>Folds a value back into 0..1, as a ping-pong between the two ends.</summary>
    private static float Mirror(float t)
    {
        var m = t % 2f;
        if (m < 0f)
        {
            m += 2f;
        }

        return m <= 1f ? m : 2f - m;
    }
}
