namespace Tidewrack.Engine.Physics;

/// <summary>World axes along which a body may not move or about which it may not turn.</summary>
[Flags]
public enum FrozenAxes
{
    None = 0,
    MoveX = 1,
    MoveY = 2,
    MoveZ = 4,
    TurnX = 8,
    TurnY = 16,
    TurnZ = 32,

    /// <summary>No turning at all: a character stays upright.</summary>
    Rotation = TurnX | TurnY | TurnZ,
    Position = MoveX | MoveY | MoveZ,
}
