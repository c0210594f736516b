using System.Globalization;
using System.Numerics;
using Tidewrack.Engine.Core;
using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.UI;
using Tidewrack.Game.Content.Models;
using Tidewrack.Game.Content.Sprites;
using Tidewrack.Game.Text;

namespace Tidewrack.Game.Platform.Ads;

/// <summary>
/// What a rewarded video looks like on this desktop: a full-screen overlay over everything else, with a short film
/// of a golden hook bobbing on a sunny sea and its three slogans, the seconds left until the reward, a bar of the
/// film's progress, and a skip button that says it forfeits the reward; once the film has run to its end, the reward
/// is announced and the button closes it.
/// </summary>
public sealed class RewardedVideoOverlay
{
    /// <summary>Above every screen of the game, menus included.</summary>
    public const int SortOrder = 1000;

    public const string TitleKey = "ADTITLE";
    public const string RewardInKey = "ADREWARDIN";
    public const string SkipKey = "ADSKIP";
    public const string SkipInfoKey = "ADSKIPINFO";
    public const string EarnedKey = "ADEARNED";
    public const string CloseKey = "ADCLOSE";

    /// <summary>The film's lines, one after another.</summary>
    public static readonly string[] SloganKeys = ["ADLINE1", "ADLINE2", "ADLINE3"];

    /// <summary>The film's picture of its product: larger than an inventory icon, so it stays sharp on the big screen.</summary>
    public const int ProductPictureSize = 512;

    private static readonly Colour Gold = Colour.FromBytes(255, 206, 84);

    private static readonly Lazy<Sprite> ProductPicture = new(() => ItemModels.Find("Hook6") is { } model
        ? Sprite.FromPicture("Rewarded video: golden hook", new MeshPicture(model.Mesh, ProductPictureSize) { Turn = model.Turn })
        : ItemIcons.Icon("Hook6", woman: false));

    private readonly LocalizationTable _texts;
    private readonly UiImage _product;
    private readonly UiImage _sun;
    private readonly UiImage[] _glints;

    private RewardedVideoOverlay(GameRuntime runtime)
    {
        _texts = LocalizationTable.Of(runtime);
        Canvas = Ui.Canvas(runtime, "RewardedVideo", SortOrder);
        Canvas.Object.KeepAcrossLoads();
        Keyboard = Canvas.Object.Add(new RewardedVideoKeyboard { overlay = this });
        var shade = Ui.Image(Canvas, "Shade", UiPlace.Fill(), Colour.FromBytes(6, 8, 12, 250));

        // The film, below the row of the countdown and the button, with its caption under it.
        var film = Ui.Box(shade, "Film", UiPlace.Centre(FilmWidth, FilmHeight, 0, -16));
        Ui.Image(film, "Sky", UiPlace.Fractions(0f, 0f, 1f, 0.62f), Colour.FromBytes(120, 190, 236));
        Ui.Image(film, "Haze", UiPlace.Fractions(0f, 0.5f, 1f, 0.62f), Colour.FromBytes(196, 226, 240));
        _sun = Ui.Image(film, "Sun", UiPlace.At(UiAnchor.TopRight, -120, 52, 104, 104), Colour.FromBytes(255, 232, 150), HudSprites.Circle());
        Ui.Image(film, "Sea", UiPlace.Fractions(0f, 0.62f, 1f, 1f), Colour.FromBytes(22, 108, 140));

        // The sun's glitter on the swell: short bright strokes below the sun that come and go.
        _glints = new UiImage[GlintCount];
        for (var i = 0; i < GlintCount; i++)
        {
            var row = i / (float)(GlintCount - 1);
            var width = 70f - (row * 40f);
            var zigzag = (i % 2 == 0 ? -1f : 1f) * (6f + (row * 24f));
            var x = -172f + zigzag + (width / 2f);
            _glints[i] = Ui.Image(film, "Glint " + i, UiPlace.At(UiAnchor.TopRight, x, 330f + (row * 150f), width, 7f), Colour.FromBytes(236, 248, 255, 160), HudSprites.Circle());
        }

        _product = Ui.Image(film, "Product", UiPlace.Centre(300, 300, -150, 20), Colour.White, ProductPicture.Value);
        _product.PreserveAspect = true;
        Slogan = Ui.Text(film, "Slogan", "", UiPlace.At(UiAnchor.Right, -36, -40, 420, 150), 38, UiTextAlign.Centre, Colour.White);
        Slogan.Bold = true;
        var track = Ui.Image(film, "Track", UiPlace.Bottom(10, 0), Colour.FromBytes(255, 255, 255, 60));
        Progress = Ui.Image(track, "Progress", UiPlace.Fill(), Gold);
        Progress.Fill = FillMethod.Horizontal;
        Progress.FillAmount = 0f;
        Title = Ui.Text(shade, "Title", "", UiPlace.Centre(FilmWidth, 34, 0, (FilmHeight / 2f) + 10f), 20, UiTextAlign.Left, Colour.FromBytes(170, 178, 188));
        Title.Bold = true;

        // The row above it: the seconds left on the left, the button and what skipping costs on the right.
        var clock = Ui.Image(shade, "Clock", UiPlace.At(UiAnchor.TopLeft, 40, 18, 56, 56), Gold, HudSprites.Circle());
        Seconds = Ui.Text(clock, "Seconds", "", UiPlace.Fill(), 28, UiTextAlign.Centre, Colour.FromBytes(30, 24, 10));
        Seconds.Bold = true;
        Countdown = Ui.Text(shade, "Countdown", "", UiPlace.At(UiAnchor.TopLeft, 108, 18, 440, 56), 26, UiTextAlign.Left, Colour.White);
        Skip = Ui.Button(shade, "Skip", _texts.GetText(SkipKey), UiPlace.At(UiAnchor.TopRight, -40, 18, 220, 56), Colour.FromBytes(70, 76, 86), 24, RoundedPanel.Make());
        SkipInfo = Ui.Text(shade, "SkipInfo", "", UiPlace.At(UiAnchor.TopRight, -276, 18, 420, 56), 18, UiTextAlign.Right, Colour.FromBytes(200, 200, 206));
        Canvas.Object.SetActive(false);
    }

    public const float FilmWidth = 896f;

    public const float FilmHeight = 504f;

    private const int GlintCount = 5;

    public UiCanvas Canvas { get; }

    /// <summary>Holds the keyboard while the film is up: nothing behind it moves, Escape skips or closes.</summary>
    public RewardedVideoKeyboard Keyboard { get; }

    public UiText Title { get; }

    public UiText Slogan { get; }

    public UiImage Progress { get; }

    public UiText Seconds { get; }

    public UiText Countdown { get; }

    /// <summary>Skip while the film runs (no reward), close once it has ended.</summary>
    public UiButton Skip { get; }

    public UiText SkipInfo { get; }

    public bool IsShown => Canvas.Object.ActiveSelf;

    public static RewardedVideoOverlay Create(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return new RewardedVideoOverlay(runtime);
    }

    public void Show(bool shown) => Canvas.Object.SetActive(shown);

    /// <summary>The frame of the film <paramref name="watched"/> seconds in, of <paramref name="length"/>.</summary>
    public void Frame(float watched, float length)
    {
        var left = Math.Max(0, (int)MathF.Ceiling(length - watched));
        var line = Math.Min(SloganKeys.Length - 1, (int)(watched / Math.Max(0.01f, length) * SloganKeys.Length));
        Slogan.Text = _texts.GetText(SloganKeys[line]);
        Progress.FillAmount = Math.Clamp(watched / Math.Max(0.01f, length), 0f, 1f);
        Seconds.Text = left.ToString(CultureInfo.InvariantCulture);
        Countdown.Text = string.Format(CultureInfo.InvariantCulture, _texts.GetText(RewardInKey), left);
        Title.Text = _texts.GetText(TitleKey);
        Skip.Label!.Text = _texts.GetText(SkipKey);
        SkipInfo.Text = _texts.GetText(SkipInfoKey);
        SkipInfo.Object.SetActive(true);

        // The product bobs on the swell and the sun breathes.
        var bob = MathF.Sin(watched * 2.4f);
        _product.Rect.AnchoredPosition = new Vector2(-150f, 20f + (bob * 14f));
        _product.Rect.Scale = new Vector2(1f + (0.04f * MathF.Sin(watched * 1.3f)));
        _sun.Rect.Scale = new Vector2(1f + (0.05f * MathF.Sin(watched * 0.9f)));
        for (var i = 0; i < _glints.Length; i++)
        {
            var shine = 0.5f + (0.5f * MathF.Sin((watched * (3.1f + i)) + (i * 1.7f)));
            _glints[i].Colour = Colour.FromBytes(236, 248, 255, (byte)(40 + (shine * 180f)));
        }
    }

    /// <summary>The film has run to its end: the reward is announced and the button closes.</summary>
    public void Ended()
    {
        Progress.FillAmount = 1f;
        Seconds.Text = "0";
        Countdown.Text = _texts.GetText(EarnedKey);
        Skip.Label!.Text = _texts.GetText(CloseKey);
        SkipInfo.Object.SetActive(false);
    }
}
