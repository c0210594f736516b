/*
 * Builds the settings panel and keeps its controls in step with the display settings, the text
 * table and the HUD's camera mode. Create lays out the controls and adds the component with its
 * fields filled, leaving playerUI for the caller to set. Wake then connects the controls: each
 * handler writes straight to DisplaySettings, LocalizationTable or PlayerUI, and Show reads the
 * values back without raising change events. LateTick shrinks the key texts to their columns and
 * renews the camera caption. The sensitivity slider and the hooking toggle are only made here;
 * PlayerUI listens to them and fills them.
 */
using System.Globalization;
using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.Objects;
using Tidewrack.Engine.UI;
using Tidewrack.Game.Content.Sprites;
using Tidewrack.Game.Scene;
using Tidewrack.Game.Text;

namespace Tidewrack.Game.Hud;

/// <summary>
/// The settings: on the left what the player sets (look sensitivity, automatic hooking, the camera mode, the master
/// volume, full screen, the language), on the right the keys; the apply button closes it. The switches show what is set
/// now each time the panel is shown, whatever changed them (F11, the camera key).
/// </summary>
public sealed class SettingsPanel : Component
{
    public const float Width = 800f;
    /// <summary>
    /// Both sections take Height - 144 = 392: they start 60 down, and the 84 left below holds the
    /// apply button (52 high, 18 from the edge).
    /// </summary>
    public const float Height = 536f;

    /// <summary>The keys listed, each by what is shown on the key and the text saying what it does.</summary>
    public static readonly IReadOnlyList<(string Key, string Does)> Keys =
    [
        ("W A S D", "KEYWALK"), ("KEYNAMESPACE", "KEYJUMP"), ("KEYNAMEMOUSE", "KEYLOOK"), ("Tab", "KEYCAPTURE"),
        ("E", "KEYACTION"), ("1 - 5", "KEYQUICK"), ("I", "KEYINVENTORY"), ("C", "KEYCRAFT"), ("M", "KEYREWARDS"),
        ("KEYNAMEENTER", "KEYCHAT"), ("V", "KEYCAMERA"), ("O", "KEYSETTINGS"), ("P", "KEYPLAYERS"), ("F11", "KEYFULLSCREEN"),
        ("Esc", "KEYMENU"),
    ];

    /// <summary>Each language by its own name, in stored-index order.</summary>
    public static readonly IReadOnlyList<string> LanguageNames = ["English", "Deutsch", "Français", "Português", "Русский", "Español"];

    public static readonly Colour Chosen = Colour.FromBytes(250, 206, 72);

    // Authored with the HUD.
    public PlayerUI? playerUI;
    public UiToggle? fullscreenToggle;
    public UiSlider? volumeSlider;
    public UiText? volumeValue;
    public UiButton? cameraButton;
    public List<UiButton> languageButtons = [];
    public List<UiImage> languageFrames = [];
    public UiText? languageName;
    public UiButton? applyButton;

    /// <summary>The key names and what they do, each shrunk to its column where a language's words run longer.</summary>
    public List<UiText> keyTexts = [];

    public const float KeyFontSize = 16f;
    public const float SmallestKeyFontSize = 11f;

    /// <summary>
    /// The text each label had when last measured, so FitKeys measures again only after the words
    /// change.
    /// </summary>
    private readonly Dictionary<UiText, string> _fitted = [];

    private LocalizationTable? _texts;
    private DisplaySettings? _displayOf;
    /// <summary>
    /// Set once Wake has subscribed, so destroying a panel that never woke does not fetch the
    /// display settings just to unsubscribe.
    /// </summary>
    private bool _listening;

    // Taken at the first use: the HUD may ask the panel to show the settings before it was ever opened.
    private LocalizationTable Texts => _texts ??= LocalizationTable.Of(Runtime);

    private DisplaySettings Display => _displayOf ??= DisplaySettings.Of(Runtime);

    protected override void Wake()
    {
        // Paired with the removal in OnDestroyed; without that the settings object would go on
        // calling Show on a destroyed panel.
        Display.Changed += Show;
        _listening = true;
        fullscreenToggle?.ValueChanged.Add(on => Display.Fullscreen = on);
        volumeSlider?.ValueChanged.Add(v =>
        {
            Display.MasterVolume = v;
            ShowVolume();
        });
        cameraButton?.Clicked.Add(() =>
        {
            // CameraSwitch advances and stores the mode first, so the Show that follows reads the
            // new cameraState.
            playerUI?.CameraSwitch();
            Show();
        });
        for (var i = 0; i < languageButtons.Count; i++)
        {
            // A for loop has one variable for all its passes; without this copy every button would
            // choose languageButtons.Count.
            var index = i;
            languageButtons[i].Clicked.Add(() => Choose(index));
        }

        // Nothing is left to save here, since each control's handler has already written its
        // value. playerUI is read at the press, so it may be assigned after Wake.
        applyButton?.Clicked.Add(() => playerUI?.ShowSettings());
        Show();
    }

    protected override void OnDestroyed()
    {
        if (_listening)
        {
            Display.Changed -= Show;
        }
    }

    /// <summary>Shows the text language <paramref name="index"/> (0 EN, 1 DE, 2 FR, 3 PT, 4 RU, 5 SP) from now on, and remembers it.</summary>
    public void Choose(int index)
    {
        // The language is set before it is saved and shown. The HUD's own labels need no call:
        // PlayerUI compares the table's language in its LateTick and refills them.
        Texts.Language = LanguageCodes.CodeOf(index);
        Texts.SaveLanguage();
        Show();
    }

    /// <summary>The switches show what is set now.</summary>
    public void Show()
    {
        // Set without notifying, or showing a value would run the handlers from Wake and write it
        // back to the settings.
        fullscreenToggle?.SetIsOnWithoutNotify(Display.Fullscreen);
        volumeSlider?.SetValueWithoutNotify(Display.MasterVolume);
        ShowVolume();
        if (cameraButton?.Label is { } camera && playerUI is not null)
        {
            // The text key counts from 0 while the HUD's camera text counts from 1: mode 0 reads
            // "CAM0" here and shows "1" there.
            camera.Text = Texts.GetText("CAM" + playerUI.cameraState.ToString(CultureInfo.InvariantCulture));
        }

        // The index picks from LanguageNames directly, so the codes and the names must keep the
        // same order and length.
        var chosen = LanguageCodes.IndexOf(Texts.Language);
        for (var i = 0; i < languageFrames.Count; i++)
        {
            languageFrames[i].Colour = i == chosen ? Chosen : Colour.Clear;
        }

        languageName?.Text = LanguageNames[chosen];
    }

    protected override void LateTick()
    {
        FitKeys();

        // The camera button's mode follows the language.
        if (cameraButton?.Label is { } camera && playerUI is not null)
        {
            camera.Text = Texts.GetText("CAM" + playerUI.cameraState.ToString(CultureInfo.InvariantCulture));
        }
    }

    private void FitKeys()
    {
        foreach (var text in keyTexts)
        {
            // Measuring is skipped while the words are unchanged, which keeps the call in every
            // LateTick cheap.
            if (_fitted.TryGetValue(text, out var was) && was == text.Text)
            {
                continue;
            }

            _fitted[text] = text.Text;
            // Back to full size before measuring, so the width is that of size 16 and a text
            // shrunk for one language can grow again in the next.
            text.FontSize = KeyFontSize;
            var room = text.Rect.Size.X;
            var wide = text.PreferredWidth;
            if (wide > room && room > 0f)
            {
                // Scales by room over width, rounded down to half a point. With room 124 and width
                // 150, 13.2 becomes 13; with width 200, 9.9 becomes 9.5 and is raised to 11.
                text.FontSize = MathF.Max(SmallestKeyFontSize, MathF.Floor(KeyFontSize * room / wide * 2f) / 2f);
            }
        }
    }

    /// <summary>
    /// The volume runs from 0 to 1 and shows as a whole percentage: 0.256 gives "26%".
    /// </summary>
    private void ShowVolume() => volumeValue?.Text = MathF.Round(Display.MasterVolume * 100f).ToString(CultureInfo.InvariantCulture) + "%";

    /// <summary>What the builder made for <see cref="PlayerUI"/>: the sensitivity's caption, value and slider, and automatic hooking.</summary>
    public sealed record Parts(UiImage Root, SettingsPanel Panel, UiText SensCaption, UiText SensValue, UiSlider SensSlider, UiToggle AutoHook, UiText ApplyText, UiButton Close);

    public static Parts Create(UiParent canvas, LanguageLabels labels, Sprite?[] flags)
    {
        ArgumentNullException.ThrowIfNull(labels);
        ArgumentNullException.ThrowIfNull(flags);
        var root = HudLook.Panel(canvas, "SettingsPanel", UiPlace.Centre(Width, Height, 0, -10));
        labels.Add(HudLook.Title(root), "SETTINGS");
        var close = HudLook.Close(root);

        var left = HudLook.Section(root, "Choices", UiPlace.At(UiAnchor.TopLeft, 16, 60, 380, Height - 144));
        var sensCaption = HudLook.Label(left, "SensCaption", UiPlace.At(UiAnchor.TopLeft, 16, 10, 260, 28));
        var sensValue = HudLook.Label(left, "SensValue", UiPlace.At(UiAnchor.TopRight, -16, 10, 90, 28), 19, UiLook.Accent, UiTextAlign.Right);
        // The 1 is only a starting value: PlayerUI.WakeSettings puts in the stored sensitivity and
        // sets the same range.
        var sens = Ui.Slider(left, "Sensitivity", UiPlace.At(UiAnchor.TopLeft, 16, 44, 348, 22), PlayerUI.MinSensitivity, PlayerUI.MaxSensitivity, 1f);
        var autoHook = Ui.Toggle(left, "AutoHook", " ", UiPlace.At(UiAnchor.TopLeft, 16, 82, 348, 32), fontSize: 19);
        labels.Add(autoHook.Label!, "AUTOHOOK");

        labels.Add(HudLook.Label(left, "CameraCaption", UiPlace.At(UiAnchor.TopLeft, 16, 132, 150, 40)), "CAMERAMODE");
        var camera = Ui.Button(left, "Camera", " ", UiPlace.At(UiAnchor.TopRight, -16, 132, 192, 40), HudLook.ButtonColour, 18);

        labels.Add(HudLook.Label(left, "VolumeCaption", UiPlace.At(UiAnchor.TopLeft, 16, 188, 260, 28)), "VOLUME");
        var volumeValue = HudLook.Label(left, "VolumeValue", UiPlace.At(UiAnchor.TopRight, -16, 188, 90, 28), 19, UiLook.Accent, UiTextAlign.Right);
        var volume = Ui.Slider(left, "Volume", UiPlace.At(UiAnchor.TopLeft, 16, 222, 348, 22), 0f, 1f, 1f);
        var fullscreen = Ui.Toggle(left, "Fullscreen", " ", UiPlace.At(UiAnchor.TopLeft, 16, 260, 348, 32), fontSize: 19);
        labels.Add(fullscreen.Label!, "FULLSCREEN");

        labels.Add(HudLook.Label(left, "LanguageCaption", UiPlace.At(UiAnchor.TopLeft, 16, 308, 200, 28)), "LANGUAGE");
        var languageName = HudLook.Label(left, "LanguageName", UiPlace.At(UiAnchor.TopRight, -16, 308, 150, 28), 19, UiLook.Accent, UiTextAlign.Right);
        var buttons = new List<UiButton>();
        var frames = new List<UiImage>();
        for (var i = 0; i < LanguageCodes.All.Count; i++)
        {
            // The frame reaches 4 beyond the flag on each side, so its colour shows as a border.
            // It catches no input, leaving presses to the flag.
            var frame = Ui.Image(left, "Frame " + LanguageCodes.All[i], UiPlace.At(UiAnchor.TopLeft, 14 + (i * 58f), 342, 56, 40), Colour.Clear, HudSprites.Slot());
            frame.CatchesInput = false;
            // Flags go by language index; a shorter array leaves the later buttons without a
            // sprite.
            var flag = Ui.Button(left, "Language " + LanguageCodes.All[i], "", UiPlace.At(UiAnchor.TopLeft, 18 + (i * 58f), 346, 48, 32), Colour.White, sprite: i < flags.Length ? flags[i] : null);
            frames.Add(frame);
            buttons.Add(flag);
        }

        var keyTexts = new List<UiText>();
        var keys = HudLook.Section(root, "Keys", UiPlace.At(UiAnchor.TopRight, -16, 60, 372, Height - 144));
        labels.Add(HudLook.Label(keys, "KeysTitle", UiPlace.Top(28, 8, 14), 19, HudLook.TitleColour), "KEYS");
        for (var i = 0; i < Keys.Count; i++)
        {
            var (key, does) = Keys[i];
            // Fifteen rows fit: the last starts at 38 + 14 * 23 = 360 and ends at 384, within the
            // section's 392. Another row would overrun it.
            var y = 38f + (i * 23f);
            var cap = HudLook.Label(keys, "Key " + does, UiPlace.At(UiAnchor.TopLeft, 12, y, 124, 24), KeyFontSize, UiLook.Accent);
            cap.Bold = true;
            cap.Wrap = false;
            keyTexts.Add(cap);
            // Names starting with KEYNAME are text keys and follow the language; others, such as
            // "Tab", are shown as written.
            if (key.StartsWith("KEYNAME", StringComparison.Ordinal))
            {
                labels.Add(cap, key);
            }
            else
            {
                cap.Text = key;
            }

            var text = HudLook.Label(keys, "Does " + does, UiPlace.At(UiAnchor.TopLeft, 142, y, 220, 24), KeyFontSize);
            // Kept to one line, as rows 23 apart have no room for a second; FitKeys shrinks the
            // text instead.
            text.Wrap = false;
            keyTexts.Add(text);
            labels.Add(text, does);
        }

        var apply = Ui.Button(root, "Apply", " ", UiPlace.At(UiAnchor.Bottom, 0, -18, 240, 52), HudLook.ButtonColour, 22);
        apply.Label!.Bold = true;
        // The fields are filled before the component is added, because Wake connects only the
        // controls it finds in them.
        var panel = root.Object.Add(new SettingsPanel
        {
            fullscreenToggle = fullscreen,
            volumeSlider = volume,
            volumeValue = volumeValue,
            cameraButton = camera,
            languageButtons = buttons,
            languageFrames = frames,
            languageName = languageName,
            applyButton = apply,
            keyTexts = keyTexts,
        });
        return new Parts(root, panel, sensCaption, sensValue, sens, autoHook, apply.Label, close);
    }
}
