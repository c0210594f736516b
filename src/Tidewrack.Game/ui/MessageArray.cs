using System.Numerics;
using Tidewrack.Engine.Objects;
using Tidewrack.Engine.UI;
using Tidewrack.Game.Scene;

namespace Tidewrack.Game.Hud;

/// <summary>
/// The message feed on the HUD. Any part of the game appends a text to its runtime's <see cref="MessageFeedState"/>
/// (or to the static <see cref="message"/>, in this folder's facades); the feed shows
/// one every <see cref="timeout"/> seconds as a new line, pushes the older ones aside, keeps at most
/// <see cref="blockCount"/> and lets each fade out over <see cref="lifetime"/> seconds.
/// </summary>
public sealed partial class MessageArray : Component
{
    /// <summary>The template line (a text with a <see cref="MessageBlock"/>), hidden at wake.</summary>
    public SceneObject? messageBlock;

    public int blockCount = 3;

    public float timeout = 1.5f;

    public float shift = 5f;

    public float lifetime = 5f;

    public bool moveUp = true;

    public float curTimeout;

    public SceneObject?[] tmp = [];

    public SceneObject? clone;

    private MessageFeedState _queue = new();

    protected override void Wake()
    {
        _queue = MessageFeedState.Of(Runtime);
        messageBlock?.SetActive(false);
        _queue.message = [];
        tmp = new SceneObject?[Math.Max(0, blockCount)];
        curTimeout = timeout;
    }

    protected override void Tick()
    {
        var queue = _queue.message;
        if (queue.Count == 0)
        {
            curTimeout = timeout;
            return;
        }

        curTimeout += Runtime.Clock.FrameTime;
        if (!(curTimeout > timeout))
        {
            return;
        }

        var index = queue.FindIndex(static t => t.Length > 0);
        if (index < 0)
        {
            _queue.message = [];
            return;
        }

        var text = queue[index];
        queue[index] = string.Empty;
        curTimeout = 0f;
        Show(text);
    }

    private static bool OnScreen(SceneObject? line) => line is { IsDestroyed: false };

    private void Show(string text)
    {
        var line = CopyTemplate();
        if (line is null)
        {
            return;
        }

        var block = line.Get<MessageBlock>()!;
        block.message = text;
        block.lifetime = lifetime;

        if (blockCount > 1)
        {
            foreach (var old in tmp)
            {
                if (OnScreen(old) && old!.Get<UiRect>() is { } rect)
                {
                    // Our interface's y grows downward, so the step is the mirror of an upward-growing one.
                    var step = rect.SizeDelta.Y + (moveUp ? -shift : shift);
                    rect.AnchoredPosition += new Vector2(0f, step);
                }
            }

            if (OnScreen(tmp[0]))
            {
                tmp[0]!.Destroy();
            }

            for (var i = 0; i < tmp.Length - 1; i++)
            {
                tmp[i] = tmp[i + 1];
            }

            tmp[^1] = line;
        }
        else
        {
            if (OnScreen(clone))
            {
                clone!.Destroy();
            }

            clone = line;
        }
    }

    /// <summary>A shown copy of the template line, under the feed at the template's place.</summary>
    private SceneObject? CopyTemplate()
    {
        if (messageBlock is null)
        {
            return null;
        }

        var line = Runtime.CreateObject(messageBlock.Name, Transform);
        if (messageBlock.Get<UiRect>() is { } from)
        {
            line.Add(new UiRect
            {
                AnchorMin = from.AnchorMin,
                AnchorMax = from.AnchorMax,
                Pivot = from.Pivot,
                AnchoredPosition = from.AnchoredPosition,
                SizeDelta = from.SizeDelta,
            });
        }

        UiText? text = null;
        if (messageBlock.Get<UiText>() is { } style)
        {
            text = line.Add(new UiText
            {
                FontSize = style.FontSize,
                Bold = style.Bold,
                Align = style.Align,
                Wrap = style.Wrap,
                Overflow = style.Overflow,
                Colour = style.Colour,
                LineSpacing = style.LineSpacing,
                RichText = style.RichText,
                FitHeight = style.FitHeight,
                Shadow = style.Shadow,
                ShadowOffset = style.ShadowOffset,
                CatchesInput = false,
            });
        }

        line.Add(new MessageBlock { _text = text });
        return line;
    }
}
