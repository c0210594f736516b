/*
 * Turns a pointer position on the track into a value and lays out the fill and handle to match.
 * Press and drag events go through MoveTo, which sets NormalizedValue and so Value. Value, Min,
 * Max and WholeNumbers all end in Set, which limits the value, stores it, calls ShowValue and only
 * then signals. ShowValue works from the stored value, so it has to run after the store.
 */
using System.Numerics;

namespace Tidewrack.Engine.UI;

public enum UiSliderDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}

/// <summary>
/// A value between <see cref="Min"/> and <see cref="Max"/> chosen along a track: a press on the track moves the
/// value there and a drag follows the pointer. The fill covers the track up to the value; the handle sits on it.
/// </summary>
public sealed class UiSlider : UiSelectable, IDragBeginHandler, IDragHandler
{
    private float _min;
    private float _max = 1f;
    private float _value;
    private bool _wholeNumbers;

    public UiSignal<float> ValueChanged { get; } = new();

    public UiSliderDirection Direction { get; set; } = UiSliderDirection.LeftToRight;

    /// <summary>The area the value is read from; the slider's own rectangle when null.</summary>
    public UiRect? Track { get; set; }

    /// <summary>Stretched from the track's start to the value.</summary>
    public UiRect? FillRect { get; set; }

    /// <summary>Kept at the value.</summary>
    public UiRect? HandleRect { get; set; }

    /// <summary>
    /// Set runs again to bring the value into the new range, so changing a bound can signal. On a
    /// new slider, Min = 5 moves the value from 0 to 1 (the range is then 1 to 5), and Max = 10
    /// moves it on to 5.
    /// </summary>
    public float Min
    {
        get => _min;
        set
        {
            _min = value;
            Set(_value, notify: true);
        }
    }

    public float Max
    {
        get => _max;
        set
        {
            _max = value;
            Set(_value, notify: true);
        }
    }

    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set
        {
            _wholeNumbers = value;
            Set(_value, notify: true);
        }
    }

    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction of the range, 0 to 1.</summary>
    public float NormalizedValue
    {
        // An empty range reads as 0 instead of dividing by zero. Min may exceed Max: with Min 10
        // and Max 0, a value of 7.5 gives 0.25.
        get => MathF.Abs(_max - _min) < 1e-9f ? 0f : Math.Clamp((_value - _min) / (_max - _min), 0f, 1f);
        set => Value = _min + ((_max - _min) * Math.Clamp(value, 0f, 1f));
    }

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    public override void OnPointerPress(UiPointerEvent e)
    {
        base.OnPointerPress(e);
        MoveTo(e);
    }

    public void OnDragBegin(UiPointerEvent e) => MoveTo(e);

    public void OnDrag(UiPointerEvent e) => MoveTo(e);

    /// <summary>
    /// Assigning FillRect, HandleRect or Direction moves nothing by itself; the layout follows here
    /// or at the next Set.
    /// </summary>
    protected override void Wake() => ShowValue();

    private void MoveTo(UiPointerEvent e)
    {
        if (!IsInteractable)
        {
            return;
        }

        var track = (Track ?? Rect).ScreenRect;
        var p = e.Position;
        // Screen y grows downwards, so BottomToTop is inverted: on a track with top 100 and height
        // 200, y 150 gives 0.75.
        var t = Direction switch
        {
            UiSliderDirection.LeftToRight => Fraction(p.X, track.Left, track.Width),
            UiSliderDirection.RightToLeft => 1f - Fraction(p.X, track.Left, track.Width),
            UiSliderDirection.BottomToTop => 1f - Fraction(p.Y, track.Top, track.Height),
            _ => Fraction(p.Y, track.Top, track.Height),
        };
        NormalizedValue = t;
    }

    private static float Fraction(float p, float start, float length) =>
        length <= 0f ? 0f : Math.Clamp((p - start) / length, 0f, 1f);

    private void Set(float value, bool notify)
    {
        var lo = MathF.Min(_min, _max);
        var hi = MathF.Max(_min, _max);
        value = Math.Clamp(value, lo, hi);
        if (_wholeNumbers)
        {
            // Rounding can leave the range, so the result is held to the whole numbers inside it:
            // in 0.5 to 3.5, 0.5 rounds to 0 and becomes 1.
            value = Math.Clamp(MathF.Round(value), MathF.Ceiling(lo), MathF.Floor(hi));
        }

        // An unchanged value is still shown, because its fraction may have moved: 5 goes from 0.5
        // to 0.25 when Max goes from 10 to 20.
        if (value == _value)
        {
            ShowValue();
            return;
        }

        _value = value;
        ShowValue();
        if (notify)
        {
            ValueChanged.Invoke(value);
        }
    }

    private void ShowValue()
    {
        var t = NormalizedValue;
        var (fillMin, fillMax, handle) = Direction switch
        {
            UiSliderDirection.LeftToRight => (new Vector2(0f, 0f), new Vector2(t, 1f), new Vector2(t, 0.5f)),
            UiSliderDirection.RightToLeft => (new Vector2(1f - t, 0f), new Vector2(1f, 1f), new Vector2(1f - t, 0.5f)),
            UiSliderDirection.BottomToTop => (new Vector2(0f, 1f - t), new Vector2(1f, 1f), new Vector2(0.5f, 1f - t)),
            _ => (new Vector2(0f, 0f), new Vector2(1f, t), new Vector2(0.5f, t)),
        };

        if (FillRect is not null)
        {
            FillRect.SetAnchors(fillMin, fillMax);
        }

        if (HandleRect is not null)
        {
            var horizontal = Direction is UiSliderDirection.LeftToRight or UiSliderDirection.RightToLeft;
            // Both anchors share the value's coordinate along the track and span the full width
            // across it. The centred pivot and zero offset then put the handle's middle on the
            // value.
            HandleRect.SetAnchors(
                horizontal ? new Vector2(handle.X, 0f) : new Vector2(0f, handle.Y),
                horizontal ? new Vector2(handle.X, 1f) : new Vector2(1f, handle.Y));
            HandleRect.Pivot = new Vector2(0.5f);
            HandleRect.AnchoredPosition = Vector2.Zero;
        }
    }
}
