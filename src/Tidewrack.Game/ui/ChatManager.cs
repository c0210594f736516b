using Tidewrack.Game.Platform.Network;
using Tidewrack.Rooms.Protocol;

namespace Tidewrack.Game.Hud;

/// <summary>
/// The chat's relay on the game scene's object tagged "GameController": a message goes to every peer of the room, the
/// sender included, and each shows it in its chat window. The line names the sender as the room service knows them
/// (the account's display name), whatever name a peer puts in the call.
/// </summary>
public sealed partial class ChatManager : NetworkBehaviour
{
    public const string ChatMessageCall = "RpcChatMessage";

    public ChatView? chatView;

    /// <summary>This peer's chat window, which shows what arrives.</summary>
    public ChatView? ClientChatView
    {
        get => chatView;
        set => chatView = value;
    }

    protected override void Wake()
    {
        if (!Runtime.Statics.TryGet<ChatManager>(out var live) || live is not { IsDestroyed: false })
        {
            Runtime.Statics.Set(this);
        }

        chatView ??= Runtime.Objects.FindComponent<ChatView>();
    }

    protected override void OnDestroyed()
    {
        if (Runtime.Statics.TryGet<ChatManager>(out var live) && live == this)
        {
            Runtime.Statics.Remove<ChatManager>();
        }
    }

    /// <summary>Sends a message from <paramref name="sender"/> to every peer of the room, this one included.</summary>
    public void CallRPC(string sender, string msg) => Identity?.Call(ChatMessageCall, RpcTarget.All, sender, msg);

    protected override void RegisterRemoteCalls(RemoteCallTable calls)
    {
        ArgumentNullException.ThrowIfNull(calls);
        calls.Add<string, string>(ChatMessageCall, RpcChatMessage);
    }

    private void RpcChatMessage(string name, string message, RemoteCallInfo info)
    {
        if (chatView is not { IsDestroyed: false } view)
        {
            return;
        }

        view.ReceiveMessage(info.Sender?.Nickname ?? name, message);
    }
}
