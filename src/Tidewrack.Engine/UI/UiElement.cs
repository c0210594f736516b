using Tidewrack.Engine.Objects;

namespace Tidewrack.Engine.UI;

/// <summary>A component of a UI element; it finds (or adds) the element's <see cref="UiRect"/>.</summary>
public abstract class UiElement : Component
{
    private UiRect? _rect;

    public UiRect Rect
    {
        get
        {
            if (_rect is null || _rect.IsDestroyed)
            {
                _rect = Object.Get<UiRect>() ?? Object.Add(new UiRect());
            }

            return _rect;
        }
    }

    /// <summary>The canvas this element is drawn on, or null when it is not under one.</summary>
    public UiCanvas? Canvas => Object.GetInParents<UiCanvas>();

    /// <summary>The UI system of this element's runtime.</summary>
    protected UiSystem UiSystem => UiSystem.Of(Runtime);
}
