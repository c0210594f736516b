namespace Tidewrack.Game.TouchControls;

/// <summary>When a control refreshes its touch phase.</summary>
public enum EUpdateMode
{
    OFF = -1,
    Normal = 0,
    Late = 1,
    Fixed = 2,
}
