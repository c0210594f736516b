using System.Numerics;

namespace Tidewrack.Engine.UI;

/// <summary>
/// A view over content larger than itself: <see cref="Content"/> moves inside <see cref="Viewport"/> (which clips
/// it) when the pointer drags it or the wheel turns over it, and is kept from leaving a gap at either end.
/// After a drag the content glides on and slows down. Positions are fractions: vertical 1 shows the top and
/// 0 the bottom; horizontal 0 shows the left and 1 the right.
/// </summary>
public sealed class UiScrollView : UiElement, IDragBeginHandler, IDragHandler, IDragEndHandler, IWheelHandler, IUiLayout
{
    private Vector2 _velocity;
    private bool _dragging;
    private float? _pendingVertical;
    private float? _pendingHorizontal;

    public UiRect? Viewport { get; set; }

    public UiRect? Content { get; set; }

    public bool Vertical { get; set; } = true;

    public bool Horizontal { get; set; }

    /// <summary>Canvas units the content moves per notch of the wheel.</summary>
    public float WheelStep { get; set; } = 40f;

    /// <summary>Keeps moving after a drag is let go, slowing down.</summary>
    public bool Inertia { get; set; } = true;

    /// <summary>Fraction of the glide speed left after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    public UiSignal<Vector2> Scrolled { get; } = new();

    /// <summary>1 at the top, 0 at the bottom (1 when everything fits).</summary>
    public float VerticalPosition
    {
        get
        {
            if (_pendingVertical is { } pending)
            {
                return pending;
            }

            if (!TryRects(out var view, out var content) || content.Height <= view.Height)
            {
                return 1f;
            }

            return Math.Clamp(1f - ((view.Top - content.Top) / (content.Height - view.Height)), 0f, 1f);
        }

        set => _pendingVertical = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>0 at the left, 1 at the right (0 when everything fits).</summary>
    public float HorizontalPosition
    {
        get
        {
            if (_pendingHorizontal is { } pending)
            {
                return pending;
            }

            if (!TryRects(out var view, out var content) || content.Width <= view.Width)
            {
                return 0f;
            }

            return Math.Clamp((view.Left - content.Left) / (content.Width - view.Width), 0f, 1f);
        }

        set => _pendingHorizontal = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Moves the content by canvas units (positive y moves it down, showing what is above).</summary>
    public void ScrollBy(Vector2 delta)
    {
        if (Content is null)
        {
            return;
        }

        delta = new Vector2(Horizontal ? delta.X : 0f, Vertical ? delta.Y : 0f);
        if (delta == Vector2.Zero)
        {
            return;
        }

        var before = Content.AnchoredPosition;
        Content.AnchoredPosition += delta;
        KeepInView();
        if (Content.AnchoredPosition != before)
        {
            Scrolled.Invoke(new Vector2(HorizontalPosition, VerticalPosition));
        }
    }

    public void OnDragBegin(UiPointerEvent e)
    {
        _dragging = true;
        _velocity = Vector2.Zero;
    }

    public void OnDrag(UiPointerEvent e)
    {
        var delta = ToUnits(e.Delta);
        ScrollBy(delta);
        var dt = Runtime.Clock.FrameTime;
        if (dt > 0f)
        {
            // A smoothed speed, so that the glide follows the last few frames of the drag.
            _velocity = Vector2.Lerp(_velocity, delta / dt, 0.5f);
        }
    }

    public void OnDragEnd(UiPointerEvent e)
    {
        _dragging = false;
        if (!Inertia)
        {
            _velocity = Vector2.Zero;
        }
    }

    public void OnWheel(UiPointerEvent e)
    {
        _velocity = Vector2.Zero;
        ScrollBy(Vertical ? new Vector2(0f, e.Wheel * WheelStep) : new Vector2(e.Wheel * WheelStep, 0f));
    }

    void IUiLayout.Arrange()
    {
        if (Content is null || Viewport is null)
        {
            return;
        }

        if (_pendingVertical is { } v && TryRects(out var view, out var content))
        {
            var range = MathF.Max(0f, content.Height - view.Height);
            var wantTop = view.Top - ((1f - v) * range);
            Content.AnchoredPosition += new Vector2(0f, ToUnits(new Vector2(0f, wantTop - content.Top)).Y);
        }

        if (_pendingHorizontal is { } h && TryRects(out view, out content))
        {
            var range = MathF.Max(0f, content.Width - view.Width);
            var wantLeft = view.Left - (h * range);
            Content.AnchoredPosition += new Vector2(ToUnits(new Vector2(wantLeft - content.Left, 0f)).X, 0f);
        }

        _pendingVertical = null;
        _pendingHorizontal = null;
        KeepInView();
    }

    protected override void Tick()
    {
        if (_dragging || _velocity == Vector2.Zero)
        {
            return;
        }

        var dt = Runtime.Clock.FrameTime;
        _velocity *= MathF.Pow(DecelerationRate, dt);
        if (_velocity.LengthSquared() < 1f)
        {
            _velocity = Vector2.Zero;
            return;
        }

        var before = Content?.AnchoredPosition;
        ScrollBy(_velocity * dt);
        if (Content?.AnchoredPosition == before)
        {
            _velocity = Vector2.Zero;
        }
    }

    private void KeepInView()
    {
        if (Content is null || !TryRects(out var view, out var content))
        {
            return;
        }

        var fix = new Vector2(
            Horizontal ? Fix(view.Left, view.Right, content.Left, content.Right) : 0f,
            Vertical ? Fix(view.Top, view.Bottom, content.Top, content.Bottom) : 0f);
        if (fix != Vector2.Zero)
        {
            Content.AnchoredPosition += ToUnits(fix);
        }
    }

    /// <summary>How far content must move along one axis to fill the view without a gap (or to start at its start when smaller).</summary>
    private static float Fix(float viewStart, float viewEnd, float start, float end)
    {
        if (end - start <= viewEnd - viewStart || start > viewStart)
        {
            return viewStart - start;
        }

        return end < viewEnd ? viewEnd - end : 0f;
    }

    private bool TryRects(out Geometry.RectF view, out Geometry.RectF content)
    {
        view = default;
        content = default;
        if (Viewport is null || Content is null)
        {
            return false;
        }

        view = Viewport.ScreenRect;
        content = Content.ScreenRect;
        return true;
    }

    private Vector2 ToUnits(Vector2 pixels)
    {
        var unit = Content?.ParentFrame.Unit ?? Vector2.One;
        return new Vector2(unit.X == 0f ? 0f : pixels.X / unit.X, unit.Y == 0f ? 0f : pixels.Y / unit.Y);
    }
}
