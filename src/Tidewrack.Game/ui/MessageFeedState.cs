namespace Tidewrack.Game.Hud;

/// <summary>The message feed's queue of one runtime: every part of the game on this peer appends to it.</summary>
public sealed class MessageFeedState
{
    public List<string> message = [];
}
