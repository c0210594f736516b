/*
 * Stages of a touch; NoTouch is also the registry's answer when a lookup fails.
 */
namespace Tidewrack.Game.TouchControls;

public enum ETouchPhase
{
    NoTouch = -1,
    Began = 0,
    Moved = 1,
    Stationary = 2,
    Ended = 3,
}
