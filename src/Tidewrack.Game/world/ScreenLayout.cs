namespace Tidewrack.Game.World;

public enum ScreenLayout
{
    /// <summary>A panel in the middle of the screen over the blurred view.</summary>
    Centre,

    /// <summary>A small panel in the top left corner and the button at the top right, the view left free.</summary>
    Corner,
}
