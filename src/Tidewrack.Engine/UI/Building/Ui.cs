using System.Numerics;
using Tidewrack.Engine.Core;
using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.Objects;

namespace Tidewrack.Engine.UI;

/// <summary>
/// Builders for screens made in code: each makes one element (with the objects it is made of) under a
/// parent, placed by a <see cref="UiPlace"/>, and returns its main component.
/// <code>
/// var canvas = Ui.Canvas(runtime, "SignIn");
/// var form = Ui.Panel(canvas, "Form", UiPlace.Centre(520, 380));
/// Ui.Text(form, "Title", "Sign in", UiPlace.Top(60, 10), 34);
/// var email = Ui.Input(form, "Email", "E-mail", UiPlace.At(UiAnchor.Top, 0, 90, 440, 52), UiContentKind.Email);
/// var password = Ui.Input(form, "Password", "Password", UiPlace.At(UiAnchor.Top, 0, 160, 440, 52), UiContentKind.Password);
/// Ui.Button(form, "SignIn", "Sign in", UiPlace.At(UiAnchor.Bottom, 0, -24, 240, 56)).Clicked.Add(SignIn);
/// </code>
/// </summary>
public static class Ui
{
    public static UiCanvas Canvas(GameRuntime runtime, string name, int sortOrder = 0, float referenceWidth = 1280f, float referenceHeight = 720f, float match = 0.5f)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var obj = runtime.CreateObject(name);
        obj.Add(new UiRect());
        return obj.Add(new UiCanvas
        {
            SortOrder = sortOrder,
            ReferenceSize = new Vector2(referenceWidth, referenceHeight),
            MatchWidthOrHeight = match,
        });
    }

    /// <summary>An empty element (a container to lay others out in).</summary>
    public static UiRect Box(UiParent parent, string name, UiPlace place)
    {
        var obj = parent.Object.Runtime.CreateObject(name, parent.Object.Transform);
        var rect = obj.Add(new UiRect());
        place.ApplyTo(rect);
        return rect;
    }

    public static UiImage Image(UiParent parent, string name, UiPlace place, Colour colour, Sprite? sprite = null)
    {
        var rect = Box(parent, name, place);
        return rect.Object.Add(new UiImage { Colour = colour, Sprite = sprite });
    }

    /// <summary>A background that catches the pointer, with a group for fading it and everything on it.</summary>
    public static UiImage Panel(UiParent parent, string name, UiPlace place, Colour? colour = null, Sprite? sprite = null, bool blurBehind = false)
    {
        var image = Image(parent, name, place, colour ?? UiLook.Panel, sprite);
        image.BlursBackground = blurBehind;
        image.Object.Add(new UiGroup());
        return image;
    }

    public static UiText Text(UiParent parent, string name, string text, UiPlace place, float size = UiLook.FontSize, UiTextAlign align = UiTextAlign.Centre, Colour? colour = null)
    {
        var rect = Box(parent, name, place);
        return rect.Object.Add(new UiText { Text = text, FontSize = size, Align = align, Colour = colour ?? UiLook.Text });
    }

    public static UiButton Button(UiParent parent, string name, string label, UiPlace place, Colour? colour = null, float fontSize = UiLook.FontSize, Sprite? sprite = null)
    {
        var image = Image(parent, name, place, colour ?? UiLook.Button, sprite);
        var button = image.Object.Add(new UiButton { TargetGraphic = image });
        if (label.Length > 0)
        {
            button.Label = Text(image, "Label", label, UiPlace.Fill(8, 4, 8, 4), fontSize);
            button.Label.Overflow = UiTextOverflow.Ellipsis;
            button.Label.Wrap = false;
        }

        return button;
    }

    /// <summary>A check box with a label to its right; the whole row catches the pointer.</summary>
    public static UiToggle Toggle(UiParent parent, string name, string label, UiPlace place, bool isOn = false, UiToggleGroup? group = null, float fontSize = UiLook.FontSize)
    {
        var row = Image(parent, name, place, Colour.Clear);
        var height = row.Rect.Size.Y;
        var box = Image(row, "Box", UiPlace.At(UiAnchor.Left, 0, 0, height, height), UiLook.Box);
        box.CatchesInput = false;
        var check = Image(box, "Check", UiPlace.Fill(height * 0.22f), UiLook.Check);
        check.CatchesInput = false;
        var toggle = row.Object.Add(new UiToggle { TargetGraphic = box, Checkmark = check });
        if (label.Length > 0)
        {
            toggle.Label = Text(row, "Label", label, UiPlace.Fill(height + 10f, 0, 0, 0), fontSize, UiTextAlign.Left);
        }

        toggle.Group = group;
        toggle.SetIsOnWithoutNotify(isOn);
        return toggle;
    }

    /// <summary>A horizontal slider: a track, a fill up to the value and a round-ish handle.</summary>
    public static UiSlider Slider(UiParent parent, string name, UiPlace place, float min = 0f, float max = 1f, float value = 0f, bool wholeNumbers = false)
    {
        var track = Image(parent, name, place, UiLook.Track);
        var fill = Image(track, "Fill", UiPlace.Fractions(0, 0, 0, 1), UiLook.Button);
        fill.CatchesInput = false;
        var handle = Image(track, "Handle", UiPlace.Centre(24, 12), UiLook.Accent);
        handle.CatchesInput = false;
        var slider = track.Object.Add(new UiSlider { TargetGraphic = handle, FillRect = fill.Rect, HandleRect = handle.Rect });
        handle.Rect.SizeDelta = new Vector2(24f, 12f);
        slider.WholeNumbers = wholeNumbers;
        slider.Min = min;
        slider.Max = max;
        slider.SetValueWithoutNotify(value);
        return slider;
    }

    /// <summary>A one-line text entry with a placeholder and a caret, clipped to its inner area.</summary>
    public static UiInputField Input(UiParent parent, string name, string placeholder, UiPlace place, UiContentKind kind = UiContentKind.Standard, int characterLimit = 0, float fontSize = UiLook.FontSize)
    {
        var background = Image(parent, name, place, UiLook.Field);
        var area = Box(background, "Area", UiPlace.Fill(12, 6, 12, 6));
        area.Object.Add(new UiClip());
        var hint = Text(area, "Placeholder", placeholder, UiPlace.Fill(), fontSize, UiTextAlign.Left, UiLook.Placeholder);
        hint.Wrap = false;
        var text = Text(area, "Text", string.Empty, UiPlace.Fill(), fontSize, UiTextAlign.Left, UiLook.FieldText);
        text.Wrap = false;
        text.RichText = false;
        var caret = Image(area, "Caret", UiPlace.Fractions(0, 0.15f, 0, 0.85f), UiLook.FieldText);
        caret.CatchesInput = false;
        caret.Enabled = false;
        return background.Object.Add(new UiInputField
        {
            TargetGraphic = background,
            TextView = text,
            Placeholder = hint,
            Caret = caret,
            ContentKind = kind,
            CharacterLimit = characterLimit,
        });
    }

    /// <summary>
    /// A clipped view over a content element that stacks its children (<see cref="UiVerticalList"/>) and grows
    /// with them; add rows under <see cref="UiScrollView.Content"/>.
    /// </summary>
    public static UiScrollView ScrollView(UiParent parent, string name, UiPlace place, bool vertical = true, bool horizontal = false, Colour? background = null)
    {
        var back = Image(parent, name, place, background ?? Colour.Clear);
        var viewport = Box(back, "Viewport", UiPlace.Fill());
        viewport.Object.Add(new UiClip());
        var content = Box(viewport, "Content", UiPlace.Top(0));
        content.Object.Add(new UiVerticalList());
        return back.Object.Add(new UiScrollView { Viewport = viewport, Content = content, Vertical = vertical, Horizontal = horizontal });
    }

    /// <summary>Adds the component to the element's object and returns it (for chaining in one line).</summary>
    public static T With<T>(this UiElement element, T component)
        where T : Component => element.Object.Add(component);
}
