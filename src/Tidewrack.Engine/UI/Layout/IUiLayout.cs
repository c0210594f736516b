namespace Tidewrack.Engine.UI;

/// <summary>
/// A component that places or sizes elements (a list, a grid, a scroll view keeping its content in view).
/// The UI system calls <see cref="Arrange"/> before pointer events and before drawing, children before
/// their parents, so a parent sees its children's final sizes.
/// </summary>
public interface IUiLayout
{
    void Arrange();
}
