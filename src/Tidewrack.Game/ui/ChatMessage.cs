using Tidewrack.Engine.UI;

namespace Tidewrack.Game.Hud;

/// <summary>One line of the chat window.</summary>
public sealed class ChatMessage
{
    public UiText? textObject;
}
