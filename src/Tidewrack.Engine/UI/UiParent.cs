using Tidewrack.Engine.Objects;

namespace Tidewrack.Engine.UI;

/// <summary>Where a new element goes: a scene object or any component of one (a canvas, a panel, a button).</summary>
public readonly struct UiParent
{
    public UiParent(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        Object = obj;
    }

    public SceneObject Object { get; }

    public static implicit operator UiParent(SceneObject obj) => new(obj);

    public static implicit operator UiParent(Component component) => new(component.Object);

    public static UiParent FromSceneObject(SceneObject obj) => new(obj);

    public static UiParent FromComponent(Component component) => new(component.Object);
}
