/*
 * Edits one line of text from the runtime's keyboard input and passes the result to the linked
 * text, placeholder and caret elements. Tick applies a frame's typing and keys while the field is
 * focused, and LateTick then updates the view, so several edits in a frame are shown once. Focus
 * is requested and given up through the UI's event system; _focused itself changes only in
 * OnFocusGained and OnFocusLost. The caret is a UTF-16 index into _text, and Previous and Next
 * step over surrogate pairs whole. Typed characters pass the content filter, while text set from
 * code does not.
 */
using System.Text;
using Tidewrack.Engine.Input;

namespace Tidewrack.Engine.UI;

/// <summary>
/// A one-line text entry. A press on it takes the keyboard focus (and puts the caret where it was pressed);
/// a press anywhere else, Enter or Tab ends the edit. While focused it takes the frame's typed text and the
/// repeated keys Backspace, Delete, Left, Right, Home and End. The text is shown left-aligned in
/// <see cref="TextView"/>, scrolled sideways to keep the caret in view, masked for passwords;
/// <see cref="Placeholder"/> shows while it is empty.
/// </summary>
public sealed class UiInputField : UiSelectable, IKeyboardFocusTarget
{
    /// <summary>
    /// The at sign is left out because Accepts allows it separately, once per text.
    /// </summary>
    private const string EmailSigns = "!#$%&'*+-/=?^_`{|}~.";

    private string _text = string.Empty;
    private int _caret;
    private bool _focused;
    private double _blinkFrom;
    /// <summary>
    /// How far the text is shifted left, in canvas units; kept between frames so the view moves
    /// only when the caret would leave it.
    /// </summary>
    private float _scroll;

    public UiSignal<string> ValueChanged { get; } = new();

    /// <summary>Raised when the edit ends (Enter, Tab, a press elsewhere, the field going away).</summary>
    public UiSignal<string> EditEnded { get; } = new();

    /// <summary>Raised on Enter, before <see cref="EditEnded"/> (sending a chat line).</summary>
    public UiSignal<string> Submitted { get; } = new();

    public UiText? TextView { get; set; }

    public UiText? Placeholder { get; set; }

    public UiImage? Caret { get; set; }

    public UiContentKind ContentKind { get; set; } = UiContentKind.Standard;

    /// <summary>Most characters the text may have; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    public char MaskCharacter { get; set; } = '*';

    /// <summary>Seconds the caret stays shown, then hidden, while blinking.</summary>
    public float CaretBlinkSeconds { get; set; } = 0.53f;

    public float CaretWidth { get; set; } = 2f;

    public bool IsFocused => _focused;

    public bool IsMasked => ContentKind == UiContentKind.Password;

    public int CaretIndex
    {
        get => _caret;
        set
        {
            // Clamps to the present text, so _text must be updated before the caret. Each
            // assignment also restarts the blink, which keeps the caret visible while it moves.
            _caret = Math.Clamp(value, 0, _text.Length);
            _blinkFrom = Runtime.Clock.Time;
        }
    }

    public string Text
    {
        get => _text;
        set => SetText(value, notify: true);
    }

    /// <summary>What the field shows for its text (the mask for a password).</summary>
    public string DisplayText => IsMasked ? new string(MaskCharacter, _text.Length) : _text;

    public bool CanTakeFocus => IsInteractable;

    public void SetTextWithoutNotify(string text) => SetText(text, notify: false);

    public void Focus() => UiSystem.Events.SetFocus(this);

    public void OnFocusGained()
    {
        _focused = true;
        CaretIndex = _text.Length;
    }

    public void OnFocusLost()
    {
        if (!_focused)
        {
            return;
        }

        // Cleared before the signal, so listeners see an unfocused field, and a repeated call
        // returns above without raising EditEnded again.
        _focused = false;
        EditEnded.Invoke(_text);
    }

    public override void OnPointerPress(UiPointerEvent e)
    {
        base.OnPointerPress(e);
        // Comes after the base press: if that press brings the focus, OnFocusGained has put the
        // caret at the end, and the pressed position must replace it.
        if (_focused && TextView is not null)
        {
            CaretIndex = IndexAt(e.Position.X);
        }
    }

    protected override void Wake()
    {
        if (TextView is not null)
        {
            // Tags must appear as typed and the text must stay on one line, or the caret positions
            // measured from the plain string would not match the view.
            TextView.RichText = false;
            TextView.Wrap = false;
        }
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        if (_focused)
        {
            UiSystem.Events.ClearFocus();
        }
    }

    protected override void Tick()
    {
        if (!_focused)
        {
            return;
        }

        var input = Runtime.Input;
        // Typed text is applied before the repeated keys, so a letter and a Backspace arriving in
        // the same frame cancel out.
        if (input.TypedText.Length > 0)
        {
            Type(input.TypedText);
        }

        foreach (var key in input.RepeatedKeys)
        {
            Edit(key);
        }

        // Focus is checked again because a ValueChanged listener may have ended the edit earlier
        // in this Tick.
        if (input.WasKeyPressed(Key.Enter) && _focused)
        {
            // A listener may replace the text here, as a chat line does when it clears itself;
            // EditEnded then carries the new text.
            Submitted.Invoke(_text);
            UiSystem.Events.ClearFocus();
        }
    }

    protected override void LateTick()
    {
        base.LateTick();
        ShowText();
    }

    private void SetText(string? text, bool notify)
    {
        text ??= string.Empty;
        if (CharacterLimit > 0 && text.Length > CharacterLimit)
        {
            text = text[..CharacterLimit];
            // The cut may split a surrogate pair. With a limit of 3, "ab" plus an emoji (4 units)
            // is cut after the emoji's first half, which is dropped to leave "ab".
            if (char.IsHighSurrogate(text[^1]))
            {
                text = text[..^1];
            }
        }

        // Setting the same text raises nothing and leaves the caret alone.
        if (text == _text)
        {
            return;
        }

        _text = text;
        _caret = Math.Clamp(_caret, 0, _text.Length);
        if (notify)
        {
            ValueChanged.Invoke(_text);
        }
    }

    /// <summary>
    /// Inserts the accepted characters at the caret and raises ValueChanged once for the whole
    /// batch.
    /// </summary>
    private void Type(string typed)
    {
        var sb = new StringBuilder(_text);
        var caret = _caret;
        foreach (var rune in typed.EnumerateRunes())
        {
            // Each character is judged against the text with the earlier ones already in it:
            // typing "1.2.3" into an empty Decimal field gives "1.23".
            var current = sb.ToString();
            if (!Accepts(rune, current, caret))
            {
                continue;
            }

            // The first character that does not fit ends the batch, even if a shorter one after it
            // would fit.
            if (CharacterLimit > 0 && sb.Length + rune.Utf16SequenceLength > CharacterLimit)
            {
                break;
            }

            sb.Insert(caret, rune.ToString());
            caret += rune.Utf16SequenceLength;
        }

        var changed = sb.ToString();
        if (changed != _text)
        {
            _text = changed;
            CaretIndex = caret;
            ValueChanged.Invoke(_text);
        }
    }

    private void Edit(Key key)
    {
        switch (key)
        {
            case Key.Backspace when _caret > 0:
                var from = Previous(_caret);
                Remove(from, _caret - from);
                CaretIndex = from;
                break;
            case Key.Delete when _caret < _text.Length:
                Remove(_caret, Next(_caret) - _caret);
                // Assigning the same index is not idle: it restarts the blink and clamps again in
                // case a listener shortened the text.
                CaretIndex = _caret;
                break;
            case Key.Left:
                CaretIndex = Previous(_caret);
                break;
            case Key.Right:
                CaretIndex = Next(_caret);
                break;
            case Key.Home:
                CaretIndex = 0;
                break;
            case Key.End:
                CaretIndex = _text.Length;
                break;
        }
    }

    /// <summary>
    /// Leaves the caret to the caller, which sets it after the listeners have run.
    /// </summary>
    private void Remove(int start, int length)
    {
        if (length <= 0)
        {
            return;
        }

        _text = _text.Remove(start, length);
        ValueChanged.Invoke(_text);
    }

    private int Previous(int i)
    {
        if (i <= 0)
        {
            return 0;
        }

        // In "a", emoji, "b" (4 units) the step back from 3 goes to 1, past both halves of the
        // emoji.
        return i >= 2 && char.IsLowSurrogate(_text[i - 1]) && char.IsHighSurrogate(_text[i - 2]) ? i - 2 : i - 1;
    }

    private int Next(int i)
    {
        if (i >= _text.Length)
        {
            return _text.Length;
        }

        return i + 1 < _text.Length && char.IsHighSurrogate(_text[i]) && char.IsLowSurrogate(_text[i + 1]) ? i + 2 : i + 1;
    }

    private bool Accepts(Rune rune, string current, int caret)
    {
        if (Rune.IsControl(rune))
        {
            return false;
        }

        // The ASCII test guards the cast to char, which would otherwise cut U+10021 down to '!'
        // and accept it. Standard and Password fall to the last case.
        return ContentKind switch
        {
            UiContentKind.Email => Rune.IsLetterOrDigit(rune) ||
                (rune.IsAscii && EmailSigns.Contains((char)rune.Value, StringComparison.Ordinal)) ||
                (rune.Value == '@' && !current.Contains('@', StringComparison.Ordinal)),
            UiContentKind.Integer => IsDigit(rune) || LeadingMinus(rune, current, caret),
            UiContentKind.Decimal => IsDigit(rune) || LeadingMinus(rune, current, caret) ||
                (rune.Value == '.' && !current.Contains('.', StringComparison.Ordinal)),
            UiContentKind.Alphanumeric => Rune.IsLetterOrDigit(rune),
            _ => true,
        };
    }

    /// <summary>
    /// ASCII digits only, unlike Rune.IsLetterOrDigit, which also accepts digits of other scripts.
    /// </summary>
    private static bool IsDigit(Rune rune) => rune.Value is >= '0' and <= '9';

    private static bool LeadingMinus(Rune rune, string current, int caret) =>
        rune.Value == '-' && caret == 0 && !current.StartsWith('-');

    private void ShowText()
    {
        var view = TextView;
        if (Placeholder is not null)
        {
            Placeholder.Enabled = _text.Length == 0;
        }

        if (view is null)
        {
            return;
        }

        var display = DisplayText;
        if (view.Text != display)
        {
            view.Text = display;
        }

        var area = view.Rect.ParentFrame;
        // Pixels per canvas unit; 1 stands in for a zero or negative scale so the divisions below
        // stay valid.
        var unit = area.Unit.X <= 0f ? 1f : area.Unit.X;
        var areaWidth = area.Rect.Width / unit;
        var caretX = Measure(display[.._caret], view, unit);
        var textWidth = Measure(display, view, unit);

        if (!_focused)
        {
            _scroll = 0f;
        }
        else
        {
            // Example with an area 100 wide and a caret 2 wide: a caret at 130 gives a scroll of
            // 32, which places it at 98, just inside the right edge.
            if (caretX - _scroll > areaWidth - CaretWidth)
            {
                _scroll = caretX - areaWidth + CaretWidth;
            }

            if (caretX - _scroll < 0f)
            {
                _scroll = caretX;
            }

            // Stops blank space opening at the right after deletions: if the text shrinks to 110
            // in that example, the scroll falls back to 12. The inner Max keeps the upper bound
            // from going below 0, where Math.Clamp would throw.
            _scroll = Math.Clamp(_scroll, 0f, MathF.Max(0f, textWidth + CaretWidth - areaWidth));
        }

        // Opposite insets shift the view left without changing its width.
        view.Rect.SetInsets(-_scroll, 0f, _scroll, 0f);

        if (Caret is null)
        {
            return;
        }

        // Shown for the first half of each period: at 0.53 seconds it is visible at 0.2, hidden at
        // 0.6 and visible again at 1.2. Zero or less means no blinking.
        var blink = CaretBlinkSeconds <= 0f || ((Runtime.Clock.Time - _blinkFrom) % (2.0 * CaretBlinkSeconds)) < CaretBlinkSeconds;
        Caret.Enabled = _focused && blink;
        var caretRect = Caret.Rect;
        caretRect.SetAnchors(new(0f, 0.15f), new(0f, 0.85f));
        caretRect.Pivot = new(0f, 0.5f);
        caretRect.SizeDelta = new(CaretWidth, 0f);
        caretRect.AnchoredPosition = new(caretX - _scroll, 0f);
    }

    /// <summary>
    /// Measures at pixel size and converts back to canvas units, with the view's own size and
    /// weight so the caret lines up with the glyphs.
    /// </summary>
    private float Measure(string text, UiText view, float unit) =>
        text.Length == 0 ? 0f : Runtime.TextMeasurer.Measure(text, view.FontSize * unit, view.Bold).X / unit;

    /// <summary>
    /// Tries each caret stop, including the end, and returns the one nearest to the pressed pixel.
    /// With stops at 0, 10 and 20, a press at 14 gives index 1; a tie keeps the earlier stop.
    /// TextView must be set, which OnPointerPress checks.
    /// </summary>
    private int IndexAt(float screenX)
    {
        var view = TextView!;
        var display = DisplayText;
        var frame = view.Rect.Frame;
        var unit = frame.Unit.X <= 0f ? 1f : frame.Unit.X;
        var best = 0;
        var bestDistance = float.MaxValue;
        // Next returns the same index at the end of the text, so the extra step of 1 is what ends
        // the loop.
        for (var i = 0; i <= display.Length; i = Next(i) == i ? i + 1 : Next(i))
        {
            // The view's rectangle is already shifted by the scroll, so none is added here.
            var x = frame.Rect.X + (Measure(display[..i], view, unit) * unit);
            var d = MathF.Abs(screenX - x);
            if (d < bestDistance)
            {
                best = i;
                bestDistance = d;
            }
        }

        return best;
    }
}
