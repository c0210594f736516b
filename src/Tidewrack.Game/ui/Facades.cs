using Tidewrack.Engine.Core;
using Tidewrack.Game.Scene;

#pragma warning disable RS0030 // The static names reach the runtime running this frame; only facades may.

namespace Tidewrack.Game.Hud;

/// <summary>The message feed's static names, for the runtime running the current frame.</summary>
public sealed partial class MessageArray
{
    /// <summary>The queue of the runtime running the current frame; shared by everything on this peer.</summary>
    public static List<string> message { get => Queue.message; set => Queue.message = value; }

    /// <summary>Appends a text to the feed of the runtime running the current frame.</summary>
    public static void Add(string text) => Queue.Add(text);

    private static MessageFeedState Queue => MessageFeedState.Of(GameRuntime.Current);
}

/// <summary>The ad gate's static name, for the runtime running the current frame.</summary>
public sealed partial class MediationManager
{
    /// <summary>The live gate of the runtime running the current frame, or null before one woke.</summary>
    public static MediationManager? instance => GameRuntime.Current.Statics.TryGet<MediationManager>(out var gate) && gate is { IsDestroyed: false } ? gate : null;
}

/// <summary>The chat relay's static name, for the runtime running the current frame.</summary>
public sealed partial class ChatManager
{
    /// <summary>The relay of the game scene, or null outside it.</summary>
    public static ChatManager? instance => GameRuntime.Current.Statics.TryGet<ChatManager>(out var relay) && relay is { IsDestroyed: false } ? relay : null;
}
