using System.Numerics;

namespace Tidewrack.Engine.UI;

/// <summary>
/// Stacks the active children from the top down, <see cref="Spacing"/> apart, inside the padding; children
/// stretch to the width unless <see cref="FillWidth"/> is off. A child whose text fits its height
/// (<see cref="UiText.FitHeight"/>) takes the height of its text. With <see cref="FitHeight"/> the list's own
/// height follows its children (the content of a scroll view).
/// </summary>
public sealed class UiVerticalList : UiElement, IUiLayout
{
    public float Spacing { get; set; } = 4f;

    public float PaddingLeft { get; set; }

    public float PaddingTop { get; set; }

    public float PaddingRight { get; set; }

    public float PaddingBottom { get; set; }

    public bool FillWidth { get; set; } = true;

    public bool FitHeight { get; set; } = true;

    public void SetPadding(float all) => SetPadding(all, all, all, all);

    public void SetPadding(float left, float top, float right, float bottom)
    {
        PaddingLeft = left;
        PaddingTop = top;
        PaddingRight = right;
        PaddingBottom = bottom;
    }

    public void Arrange()
    {
        var y = PaddingTop;
        var width = Rect.Size.X - PaddingLeft - PaddingRight;
        var any = false;
        foreach (var child in Transform.Children)
        {
            var obj = child.Object;
            if (!obj.ActiveSelf || obj.IsDestroyed || obj.Get<UiRect>() is not { } rect)
            {
                continue;
            }

            var height = rect.Size.Y;
            if (FillWidth)
            {
                rect.AnchorMin = Vector2.Zero;
                rect.AnchorMax = new Vector2(1f, 0f);
                rect.Pivot = new Vector2(0.5f, 0f);
                rect.SizeDelta = new Vector2(-(PaddingLeft + PaddingRight), height);
                rect.AnchoredPosition = new Vector2((PaddingLeft - PaddingRight) / 2f, y);
            }
            else
            {
                rect.AnchorMin = Vector2.Zero;
                rect.AnchorMax = Vector2.Zero;
                rect.Pivot = Vector2.Zero;
                rect.AnchoredPosition = new Vector2(PaddingLeft, y);
            }

            if (obj.Get<UiText>() is { FitHeight: true } text)
            {
                height = text.PreferredHeight(FillWidth ? width : rect.Size.X);
                rect.SetHeight(height);
            }

            y += height + Spacing;
            any = true;
        }

        if (any)
        {
            y -= Spacing;
        }

        if (FitHeight)
        {
            Rect.SetHeight(y + PaddingBottom);
        }
    }
}
