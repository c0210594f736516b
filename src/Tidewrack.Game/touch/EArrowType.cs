namespace Tidewrack.Game.TouchControls;

/// <summary>Arrow directions offered to callers; no control reads it.</summary>
public enum EArrowType
{
    none = -1,
    UP = 0,
    DOWN = 1,
    LEFT = 2,
    RIGHT = 3,
}
