using System.Collections;
using Tidewrack.Engine.Objects;
using Tidewrack.Engine.Routines;
using Tidewrack.Engine.UI;
using Tidewrack.Game.Platform.Network;
using Tidewrack.Game.Text;

namespace Tidewrack.Game.Hud;

/// <summary>
/// The chat window: a line per message with the local time and the sender's name, at most <see cref="maxMessages"/>,
/// scrolled to the newest a second after it comes; every message counts as unread until the window is opened (or
/// closed again). The input sends with Enter or the send button; a player who sends faster than anyone types is asked
/// to wait, as the room service would refuse the messages.
/// </summary>
public sealed class ChatView : Component
{
    public const string ShowRoutine = "ShowChatMessage";

    // Authored with the HUD.
    public UiText? msgCountText;
    public int maxMessages = 50;
    public UiRect? chatPanel;
    public Func<UiParent, UiText>? textObject;
    public UiScrollView? scrollRect;
    public UiInputField? input;
    public UiButton? sendButton;
    public PlayerUI? playerUI;

    /// <summary>Messages this player may send at once, and how many more each second: a person typing stays well inside.</summary>
    public float sendBurst = 4f;
    public float sendPerSecond = 0.5f;

    // Run-time state.
    public int msgNotReaded;
    public List<ChatMessage> chatMessages = [];
    public ChatManager? chatManager;

    private LocalizationTable _texts = null!;
    private NetworkSession _network = null!;
    private float _allowance;
    private double _allowanceAt;
    private bool _refocus;

    /// <summary>The frame in which Enter last went to the input (Enter that frame is the input's, not the HUD's).</summary>
    public long LastSubmitFrame { get; private set; } = -1;

    protected override void Wake()
    {
        _texts = LocalizationTable.Of(Runtime);
        _network = NetworkSession.Of(Runtime);
        _allowance = sendBurst;
        if (input is not null)
        {
            input.CharacterLimit = ChatText.MaxLength;
            input.Submitted.Add(_ => Submit());
        }

        sendButton?.Clicked.Add(() =>
        {
            if (input is not null)
            {
                SendChatMesssage(input);
                _refocus = true;
            }
        });
    }

    protected override void Begin()
    {
        SetMessageCount(msgNotReaded);

        // The relay is made with the world after the HUD: each looks for the other.
        chatManager ??= Runtime.Objects.FindWithTag("GameController")?.Get<ChatManager>();
        chatManager?.ClientChatView = this;
    }

    protected override void LateTick()
    {
        if (_refocus && input is { } field && field.Object.ActiveInHierarchy)
        {
            field.Focus();
        }

        _refocus = false;
    }

    /// <summary>Sends what the input holds, when it holds anything, and empties it.</summary>
    public void SendChatMesssage(UiInputField msgText)
    {
        ArgumentNullException.ThrowIfNull(msgText);
        var text = ChatText.Clean(msgText.Text, ChatText.MaxLength);
        if (text.Length == 0)
        {
            return;
        }

        if (!TakeAllowance())
        {
            Notice(_texts.GetText("CHATTOOFAST"));
            return;
        }

        chatManager?.CallRPC(_network.NickName, text);
        msgText.SetTextWithoutNotify(string.Empty);
    }

    /// <summary>Shows a message from <paramref name="sender"/> here, as one that came over the network.</summary>
    public void ReceiveMessage(string sender, string msg) => StartRoutine(ShowChatMessage(sender, msg), ShowRoutine);

    /// <summary>Sets and shows the unread count.</summary>
    public void SetMessageCount(int val)
    {
        msgNotReaded = val;
        if (msgCountText is not null)
        {
            msgCountText.Text = ChatText.Counter(val);
        }
    }

    /// <summary>Adds the line: one more unread, the oldest line gone beyond the most kept, the view at the newest a second later.</summary>
    public IEnumerator ShowChatMessage(string name, string output)
    {
        SetMessageCount(msgNotReaded + 1);
        var line = ChatText.Line(Runtime.WallClock.UtcNow.ToLocalTime(), ChatText.Clean(name, ChatText.MaxNameLength), ChatText.Clean(output, ChatText.MaxLength));
        AddLine(line);
        yield return Wait.Seconds(1f);
        scrollRect?.VerticalPosition = 0f;
    }

    /// <summary>The window was opened: what it shows counts as read, and the input takes the keyboard.</summary>
    public void Opened()
    {
        SetMessageCount(0);
        _refocus = true;
        scrollRect?.VerticalPosition = 0f;
    }

    /// <summary>The window was closed: what came while it was open has been read.</summary>
    public void Closed()
    {
        SetMessageCount(0);
        _refocus = false;
        if (input is { IsFocused: true })
        {
            UiSystem.Of(Runtime).Events.ClearFocus();
        }
    }

    /// <summary>Enter in the input: a message is sent and the input stays ready; Enter on an empty input closes the chat.</summary>
    private void Submit()
    {
        LastSubmitFrame = Runtime.Clock.FrameCount;
        if (input is null)
        {
            return;
        }

        if (ChatText.Clean(input.Text, ChatText.MaxLength).Length == 0)
        {
            input.SetTextWithoutNotify(string.Empty);
            if (playerUI is { } hud && hud.IsOpen(HudPanel.Chat))
            {
                hud.ShowChat();
            }

            return;
        }

        SendChatMesssage(input);
        _refocus = true;
    }

    /// <summary>A line of this peer's own (why a message did not go), in the window's grey; it is not counted as unread.</summary>
    private void Notice(string text) => AddLine("<color=#c0c0c0ff>" + UiRichText.Escape(text) + "</color>");

    private void AddLine(string text)
    {
        while (chatMessages.Count >= Math.Max(1, maxMessages))
        {
            chatMessages[0].textObject?.Object.Destroy();
            chatMessages.RemoveAt(0);
        }

        if (chatPanel is null || textObject is null)
        {
            return;
        }

        var view = textObject(chatPanel);
        view.Text = text;
        chatMessages.Add(new ChatMessage { textObject = view });
    }

    private bool TakeAllowance()
    {
        var now = Runtime.Clock.Time;
        _allowance = Math.Min(sendBurst, _allowance + (float)((now - _allowanceAt) * sendPerSecond));
        _allowanceAt = now;
        if (_allowance < 1f)
        {
            return false;
        }

        _allowance -= 1f;
        return true;
    }
}
