using System.Numerics;
using Tidewrack.Engine.Geometry;

namespace Tidewrack.Engine.UI;

public enum UiScaleMode
{
    /// <summary>Canvas units are scaled from <see cref="UiCanvas.ReferenceSize"/> to the screen.</summary>
    ScaleWithScreen,

    /// <summary>One canvas unit is <see cref="UiCanvas.ConstantScale"/> pixels whatever the screen's size.</summary>
    ConstantPixels,

    /// <summary>
    /// Scaled so that the whole <see cref="UiCanvas.ReferenceSize"/> fits the screen: a layout made for it stays inside
    /// the window whatever its shape, and a screen of another shape gains room in one direction.
    /// </summary>
    FitInside,
}

/// <summary>
/// The root of a screen of UI (the HUD, the touch controls, an overlay), covering the whole window. Its
/// elements are laid out in canvas units; the canvas turns them into pixels. Canvases are drawn by
/// <see cref="SortOrder"/> (higher on top; equal orders in the order they were enabled).
/// </summary>
public sealed class UiCanvas : UiElement
{
    private int _sortOrder;

    public UiScaleMode ScaleMode { get; set; } = UiScaleMode.ScaleWithScreen;

    /// <summary>The screen size the layout was made for.</summary>
    public Vector2 ReferenceSize { get; set; } = new(1280f, 720f);

    /// <summary>0 scales with the screen's width, 1 with its height, in between a blend of both.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    public float ConstantScale { get; set; } = 1f;

    public int SortOrder
    {
        get => _sortOrder;
        set
        {
            if (_sortOrder == value)
            {
                return;
            }

            _sortOrder = value;
            if (Object is not null && IsRunning)
            {
                UiSystem.CanvasOrderChanged();
            }
        }
    }

    /// <summary>Pixels per canvas unit for the current screen.</summary>
    public float ScaleFactor
    {
        get
        {
            if (ScaleMode == UiScaleMode.ConstantPixels)
            {
                return ConstantScale;
            }

            var screen = Runtime.Screen;
            if (ReferenceSize.X <= 0f || ReferenceSize.Y <= 0f)
            {
                return 1f;
            }

            if (ScaleMode == UiScaleMode.FitInside)
            {
                return MathF.Min(screen.Width / ReferenceSize.X, screen.Height / ReferenceSize.Y);
            }

            // Blend in log space so that a screen twice as wide and half as high keeps the scale at 1.
            var w = MathF.Log2(screen.Width / ReferenceSize.X);
            var h = MathF.Log2(screen.Height / ReferenceSize.Y);
            var match = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
            return MathF.Pow(2f, w + ((h - w) * match));
        }
    }

    /// <summary>The canvas's size in canvas units (the screen divided by the scale).</summary>
    public Vector2 Size => new Vector2(Runtime.Screen.Width, Runtime.Screen.Height) / ScaleFactor;

    internal UiFrame RootFrame
    {
        get
        {
            var screen = Runtime.Screen;
            var s = ScaleFactor;
            return new UiFrame(new RectF(0, 0, screen.Width, screen.Height), new Vector2(s), new Vector2(screen.Width / 2f, screen.Height / 2f));
        }
    }

    internal long EnableSequence { get; set; }

    protected override void Wake() => _ = Rect;

    protected override void OnEnabled() => UiSystem.AddCanvas(this);

    protected override void OnDisabled() => UiSystem.RemoveCanvas(this);
}
