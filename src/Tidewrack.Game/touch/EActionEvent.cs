namespace Tidewrack.Game.TouchControls;

/// <summary>What happened to a button: pressed, held, released or clicked.</summary>
public enum EActionEvent : byte
{
    Down = 0,
    Press = 1,
    Up = 2,
    Click = 3,
}
