using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.UI;
using Tidewrack.Game.Text;

namespace Tidewrack.Game.Hud;

/// <summary>
/// The chat window at the left of the screen, under the survival bars: the lines in a scrolling view, the input and
/// the send button under them, and the close button in the corner. The window's logic sits on the canvas.
/// </summary>
public static class ChatPanel
{
    public const float Width = 600f;
    public const float Height = 420f;

    public static readonly Colour LineShadow = Colour.FromBytes(0, 8, 16, 200);

    public sealed record Parts(UiImage Root, ChatView View, UiInputField Input, UiButton Send, UiButton Close);

    public static Parts Create(UiParent canvas, LanguageLabels labels)
    {
        ArgumentNullException.ThrowIfNull(labels);
        var root = HudLook.Panel(canvas, "ChatPanel", UiPlace.At(UiAnchor.TopLeft, 20, 196, Width, Height));
        labels.Add(HudLook.Title(root), "CHAT");
        var close = HudLook.Close(root);

        var lines = Ui.ScrollView(root, "Lines", UiPlace.Fill(12, 58, 12, 72), background: HudLook.SectionColour);
        var list = lines.Content!.Object.Get<UiVerticalList>()!;
        list.SetPadding(10, 8, 10, 8);
        list.Spacing = 3f;

        var input = Ui.Input(root, "Input", "", UiPlace.At(UiAnchor.BottomLeft, 12, -12, Width - 24f - 132f, 48), fontSize: 20);
        labels.Add(input.Placeholder!, "CHATHINT");
        var send = Ui.Button(root, "Send", " ", UiPlace.At(UiAnchor.BottomRight, -12, -12, 124, 48), HudLook.ButtonColour, 20);
        labels.Add(send.Label!, "SEND");

        // The window's logic stays awake while the panel is hidden: messages come whether or not it is open.
        var view = canvas.Object.Add(new ChatView
        {
            chatPanel = lines.Content,
            scrollRect = lines,
            textObject = Line,
            input = input,
            sendButton = send,
        });
        return new Parts(root, view, input, send, close);
    }

    /// <summary>One line: rich text, wrapped, as tall as its text.</summary>
    public static UiText Line(UiParent container)
    {
        var text = Ui.Text(container, "Line", "", UiPlace.Top(24), 19, UiTextAlign.Left, Colour.White);
        text.Wrap = true;
        text.FitHeight = true;
        text.RichText = true;
        text.Shadow = LineShadow;
        text.ShadowOffset = new System.Numerics.Vector2(1f, 1f);
        text.CatchesInput = false;
        return text;
    }
}
