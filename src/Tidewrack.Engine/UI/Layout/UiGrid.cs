using System.Numerics;

namespace Tidewrack.Engine.UI;

/// <summary>
/// Places the active children in rows of equal cells from the top left (inventory slots, a hero choice):
/// <see cref="Columns"/> to a row, or as many as fit the width when 0. With <see cref="FitHeight"/> the grid's
/// own height follows its rows.
/// </summary>
public sealed class UiGrid : UiElement, IUiLayout
{
    public Vector2 CellSize { get; set; } = new(80f, 80f);

    public Vector2 Spacing { get; set; } = new(8f, 8f);

    /// <summary>Cells to a row; 0 fits as many as the width takes.</summary>
    public int Columns { get; set; }

    public float Padding { get; set; }

    public bool FitHeight { get; set; }

    public void Arrange()
    {
        var columns = Columns;
        if (columns <= 0)
        {
            var width = Rect.Size.X - (2f * Padding);
            columns = Math.Max(1, (int)MathF.Floor((width + Spacing.X) / (CellSize.X + Spacing.X)));
        }

        var index = 0;
        foreach (var child in Transform.Children)
        {
            var obj = child.Object;
            if (!obj.ActiveSelf || obj.IsDestroyed || obj.Get<UiRect>() is not { } rect)
            {
                continue;
            }

            var column = index % columns;
            var row = index / columns;
            rect.AnchorMin = Vector2.Zero;
            rect.AnchorMax = Vector2.Zero;
            rect.Pivot = Vector2.Zero;
            rect.SizeDelta = CellSize;
            rect.AnchoredPosition = new Vector2(
                Padding + (column * (CellSize.X + Spacing.X)),
                Padding + (row * (CellSize.Y + Spacing.Y)));
            index++;
        }

        if (FitHeight)
        {
            var rows = (index + columns - 1) / columns;
            Rect.SetHeight((2f * Padding) + (rows * CellSize.Y) + (Math.Max(0, rows - 1) * Spacing.Y));
        }
    }
}
