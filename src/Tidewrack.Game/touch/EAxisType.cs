/*
 * Names the horizontal or vertical axis of a control in registry queries.
 */
namespace Tidewrack.Game.TouchControls;

public enum EAxisType : byte
{
    Horizontal = 0,
    Vertical = 1,
}
