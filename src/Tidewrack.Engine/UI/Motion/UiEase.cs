namespace Tidewrack.Engine.UI;

/// <summary>How a tween moves from start to end over its time.</summary>
public enum UiEase
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,

    /// <summary>Overshoots a little and settles (a panel popping open).</summary>
    OutBack,
}

public static class UiEasing
{
    /// <summary>The eased progress for a linear progress <paramref name="t"/> in 0..1; 0 gives 0 and 1 gives 1.</summary>
    public static float Apply(UiEase ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        switch (ease)
        {
            case UiEase.InQuad:
                return t * t;
            case UiEase.OutQuad:
                return 1f - ((1f - t) * (1f - t));
            case UiEase.InOutQuad:
                return t < 0.5f ? 2f * t * t : 1f - (MathF.Pow((-2f * t) + 2f, 2f) / 2f);
            case UiEase.InCubic:
                return t * t * t;
            case UiEase.OutCubic:
                return 1f - MathF.Pow(1f - t, 3f);
            case UiEase.InOutCubic:
                return t < 0.5f ? 4f * t * t * t : 1f - (MathF.Pow((-2f * t) + 2f, 3f) / 2f);
            case UiEase.OutBack:
                const float c1 = 1.70158f;
                const float c3 = c1 + 1f;
                return 1f + (c3 * MathF.Pow(t - 1f, 3f)) + (c1 * MathF.Pow(t - 1f, 2f));
            default:
                return t;
        }
    }
}
