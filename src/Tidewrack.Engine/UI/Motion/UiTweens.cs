using System.Numerics;
using Tidewrack.Engine.Drawing;

namespace Tidewrack.Engine.UI;

/// <summary>Starting tweens on an element; each runs from the current value to the given one in game time.</summary>
public static class UiTweens
{
    /// <summary>Fades the element and everything in it (its <see cref="UiGroup.Alpha"/>).</summary>
    public static UiTween FadeTo(this UiElement element, float alpha, float seconds, UiEase ease = UiEase.OutQuad)
    {
        var group = element.Object.Get<UiGroup>() ?? element.Object.Add(new UiGroup());
        var from = group.Alpha;
        return Start(element, new UiTween(UiTweenKind.Fade, seconds, ease, t => group.Alpha = from + ((alpha - from) * t)));
    }

    /// <summary>Scales the element about its pivot.</summary>
    public static UiTween ScaleTo(this UiElement element, Vector2 scale, float seconds, UiEase ease = UiEase.OutQuad)
    {
        var rect = element.Rect;
        var from = rect.Scale;
        return Start(element, new UiTween(UiTweenKind.Scale, seconds, ease, t => rect.Scale = Vector2.Lerp(from, scale, t)));
    }

    public static UiTween ScaleTo(this UiElement element, float scale, float seconds, UiEase ease = UiEase.OutQuad) =>
        element.ScaleTo(new Vector2(scale), seconds, ease);

    /// <summary>Slides the element to an anchored position (canvas units).</summary>
    public static UiTween MoveTo(this UiElement element, Vector2 anchoredPosition, float seconds, UiEase ease = UiEase.OutQuad)
    {
        var rect = element.Rect;
        var from = rect.AnchoredPosition;
        return Start(element, new UiTween(UiTweenKind.Move, seconds, ease, t => rect.AnchoredPosition = Vector2.Lerp(from, anchoredPosition, t)));
    }

    public static UiTween ColourTo(this UiGraphic graphic, Colour colour, float seconds, UiEase ease = UiEase.OutQuad)
    {
        var from = graphic.Colour;
        return Start(graphic, new UiTween(UiTweenKind.Colour, seconds, ease, t => graphic.Colour = Colour.Lerp(from, colour, t)));
    }

    public static void StopTweens(this UiElement element) => element.Object.Get<UiTweener>()?.StopAll();

    internal static UiTween Start(UiElement element, UiTween tween)
    {
        var tweener = element.Object.Get<UiTweener>() ?? element.Object.Add(new UiTweener());
        return tweener.Start(tween);
    }
}
