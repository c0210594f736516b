using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.Objects;

namespace Tidewrack.Game.Content.Models;

/// <summary>
/// The soft glow round a flame or a lamp: one glowing spot that stays while the light is shown, faint in daylight and
/// full in the dark (the scene's lamp strength), so a torch at noon is no second sun.
/// </summary>
public sealed class Halo : Component
{
    public Colour colour = new(1f, 0.62f, 0.25f, 0.55f);

    public float size = 1.2f;

    // How much of the glow shows in full daylight.
    private const float DayShare = 0.3f;

    private ParticleBurst? _burst;
    private float _shown = -1f;

    protected override void Wake()
    {
        _burst = Object.Get<ParticleBurst>() ?? Object.Add(new ParticleBurst { PlayOnEnable = false });
        Show(Runtime.Drawing.Settings.LampStrength);
    }

    protected override void Tick()
    {
        if (_burst is not { } burst)
        {
            return;
        }

        var strength = Runtime.Drawing.Settings.LampStrength;
        if (MathF.Abs(strength - _shown) > 0.01f)
        {
            Show(strength);
        }

        if (!burst.IsPlaying)
        {
            burst.Play();
        }
    }

    private void Show(float lampStrength)
    {
        _shown = lampStrength;
        var c = colour.WithAlpha(colour.A * (DayShare + ((1f - DayShare) * Math.Clamp(lampStrength, 0f, 1f))));
        _burst!.Style = new BurstStyle(1, float.MaxValue, 0f, 0f, 0f, 0f, size, c, c, true);
    }
}
