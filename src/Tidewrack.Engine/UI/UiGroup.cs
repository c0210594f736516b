namespace Tidewrack.Engine.UI;

/// <summary>
/// Settings for an element and everything in it: an opacity that multiplies every colour below (fades),
/// whether its controls can be used, and whether its elements catch pointer input at all.
/// </summary>
public sealed class UiGroup : UiElement
{
    public float Alpha { get; set; } = 1f;

    /// <summary>False makes every button, toggle, slider and field below look and act disabled.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>False lets the pointer pass through every element below (a dragged item, a fading overlay).</summary>
    public bool CatchesInput { get; set; } = true;
}
