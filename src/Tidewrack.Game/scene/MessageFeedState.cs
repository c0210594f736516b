using Tidewrack.Engine.Core;

namespace Tidewrack.Game.Scene;

/// <summary>The message feed's queue of one runtime: every part of the game on this peer appends to it.</summary>
public sealed class MessageFeedState
{
    public List<string> message = [];

    public static MessageFeedState Of(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.Statics.Get<MessageFeedState>();
    }

    /// <summary>Appends a text to the feed.</summary>
    public void Add(string text) => message.Add(text);
}
