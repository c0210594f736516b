using System.Numerics;

namespace Tidewrack.Engine.UI;

[Flags]
public enum UiPanelMotion
{
    None = 0,
    Fade = 1,
    Scale = 2,
    Slide = 4,
}

/// <summary>
/// Opens and closes a panel with a short animation: fading in, growing from <see cref="HiddenScale"/> and
/// sliding in from <see cref="SlideOffset"/>, in any mix. <see cref="Show"/> activates the panel first;
/// <see cref="Hide"/> deactivates it at the end. Runs in game time.
/// </summary>
public sealed class UiPanelAnimation : UiElement
{
    private Vector2? _restPosition;

    public UiPanelMotion Motion { get; set; } = UiPanelMotion.Fade | UiPanelMotion.Scale;

    public float Duration { get; set; } = 0.25f;

    public UiEase ShowEase { get; set; } = UiEase.OutCubic;

    public UiEase HideEase { get; set; } = UiEase.InQuad;

    public float HiddenScale { get; set; } = 0.85f;

    /// <summary>Where the panel comes from and goes to, relative to its place (canvas units, y down).</summary>
    public Vector2 SlideOffset { get; set; } = new(0f, 80f);

    public bool IsShown { get; private set; }

    public UiSignal Shown { get; } = new();

    public UiSignal Hidden { get; } = new();

    /// <summary>The panel's anchored position when shown (taken the first time it animates).</summary>
    public Vector2 RestPosition
    {
        get => _restPosition ??= Rect.AnchoredPosition;
        set => _restPosition = value;
    }

    /// <summary>Opening and closing make no sound (a panel that is part of a screen rather than opened over it).</summary>
    public bool Quiet { get; set; }

    public UiTween Show()
    {
        var rest = RestPosition;
        Sound(!IsShown, s => s.Open);
        IsShown = true;
        Object.SetActive(true);
        Apply(0f, rest);
        return UiTweens.Start(this, new UiTween(UiTweenKind.Panel, Duration, ShowEase, t => Apply(t, rest)))
            .OnComplete(Shown.Invoke);
    }

    public UiTween Hide(bool deactivateAtEnd = true)
    {
        var rest = RestPosition;
        Sound(IsShown && Object.ActiveInHierarchy, s => s.Close);
        IsShown = false;
        var group = Group();
        var fromAlpha = group.Alpha;
        var fromScale = Rect.Scale;
        var fromPosition = Rect.AnchoredPosition;
        var tween = UiTweens.Start(this, new UiTween(UiTweenKind.Panel, Duration, HideEase, t =>
            {
                var hidden = HiddenState(rest);
                if (Motion.HasFlag(UiPanelMotion.Fade))
                {
                    group.Alpha = fromAlpha + ((hidden.Alpha - fromAlpha) * t);
                }

                if (Motion.HasFlag(UiPanelMotion.Scale))
                {
                    Rect.Scale = Vector2.Lerp(fromScale, hidden.Scale, t);
                }

                if (Motion.HasFlag(UiPanelMotion.Slide))
                {
                    Rect.AnchoredPosition = Vector2.Lerp(fromPosition, hidden.Position, t);
                }
            }))
            .OnComplete(() =>
            {
                if (deactivateAtEnd)
                {
                    Object.SetActive(false);
                }

                Hidden.Invoke();
            });

        // A panel that is not on screen has nothing to animate: it is hidden at once.
        if (!Object.ActiveInHierarchy)
        {
            tween.Stop(jumpToEnd: true);
        }

        return tween;
    }

    private (float Alpha, Vector2 Scale, Vector2 Position) HiddenState(Vector2 rest) =>
        (Motion.HasFlag(UiPanelMotion.Fade) ? 0f : 1f,
         Motion.HasFlag(UiPanelMotion.Scale) ? new Vector2(HiddenScale) : Vector2.One,
         Motion.HasFlag(UiPanelMotion.Slide) ? rest + SlideOffset : rest);

    /// <summary>Puts the panel at <paramref name="t"/> of the way from hidden (0) to shown (1).</summary>
    private void Apply(float t, Vector2 rest)
    {
        var hidden = HiddenState(rest);
        if (Motion.HasFlag(UiPanelMotion.Fade))
        {
            Group().Alpha = hidden.Alpha + ((1f - hidden.Alpha) * t);
        }

        if (Motion.HasFlag(UiPanelMotion.Scale))
        {
            Rect.Scale = Vector2.Lerp(hidden.Scale, Vector2.One, t);
        }

        if (Motion.HasFlag(UiPanelMotion.Slide))
        {
            Rect.AnchoredPosition = Vector2.Lerp(hidden.Position, rest, t);
        }
    }

    private UiGroup Group() => Object.Get<UiGroup>() ?? Object.Add(new UiGroup());

    private void Sound(bool changes, Func<UiSounds, Audio.AudioClip?> which)
    {
        if (changes && !Quiet && UiSystem.Of(Runtime).Sounds is { } sounds)
        {
            UiSystem.Of(Runtime).Play(which(sounds));
        }
    }
}
