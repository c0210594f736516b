namespace Tidewrack.Engine.UI;

/// <summary>
/// Clips the element's children to its rectangle, for drawing and for pointer input (a scroll view's viewport).
/// Clips nest: a clip inside another is cut to the outer one.
/// </summary>
public sealed class UiClip : UiElement
{
}
