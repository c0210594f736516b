using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.Input;
using Tidewrack.Engine.Objects;
using Tidewrack.Engine.UI;
using Tidewrack.Game.Platform.Network;
using Tidewrack.Game.Player;

namespace Tidewrack.Game.World;

/// <summary>
/// Paints the game scene's sky, sun, ambient light, fog and sea with the look of the room's hour (<see cref="DayClock"/>),
/// every frame; the master creates the room's clock. With --debug, N moves the day on three hours (the master's key:
/// everyone follows). Under water the fog stays the water's, and the look above is what it comes back to.
/// </summary>
public sealed class DaySky : Component
{
    /// <summary>The hour a new room's day starts at (the program's --time-of-day; the morning otherwise).</summary>
    public sealed class Start
    {
        public float Hour { get; init; } = DayCycle.FirstHour;
    }

    private const float MoonSize = 1.1f;

    private DayClock? _clock;
    private Underwater? _underwater;
    private UiEventSystem? _ui;
    private bool _asked;

    /// <summary>The look painted in the last frame.</summary>
    public DayLook Look { get; private set; } = DayCycle.LookAt(DayCycle.FirstHour);

    public float Hour => _clock?.hour ?? DayCycle.FirstHour;

    protected override void Wake() => _ui = UiSystem.Of(Runtime).Events;

    protected override void Begin()
    {
        // A clock that came before this scene's objects woke is found once here; later ones say so themselves.
        _clock ??= Runtime.Objects.FindComponent<DayClock>();
        AskForClock();
    }

    protected override void LateTick()
    {
        if (_clock is null || _clock.Object.IsDestroyed)
        {
            _clock = null;
            AskForClock();
        }

        if (_clock is not null && PlayerDebugKeys.AreOn(Runtime) && _ui is { IsTyping: false } && Runtime.Input.WasKeyPressed(Key.F6))
        {
            _clock.Skip(3f);
        }

        Paint(DayCycle.LookAt(Hour));
    }

    /// <summary>The room's clock, when its copy arrives on this peer.</summary>
    public void Follow(DayClock clock) => _clock = clock;

    private void AskForClock()
    {
        var network = NetworkSession.Of(Runtime);
        if (_asked || _clock is not null || !network.InRoom || !network.IsMasterClient)
        {
            return;
        }

        _asked = true;
        var start = Runtime.Statics.TryGet<Start>(out var s) && s is not null ? s.Hour : DayCycle.FirstHour;
        if (network.Instantiate(DayClock.TemplateName, default, System.Numerics.Quaternion.Identity)?.Get<DayClock>() is { } clock)
        {
            clock.hour = DayCycle.Wrap(start);
            _clock = clock;
        }
    }

    private void Paint(in DayLook look)
    {
        Look = look;
        var drawing = Runtime.Drawing;
        var settings = drawing.Settings;
        settings.Sky.Zenith = look.Zenith;
        settings.Sky.Horizon = look.Horizon;
        settings.Sky.SunColour = look.Glow;
        settings.Sky.CloudColour = look.Clouds;
        settings.Sky.SunSize = look.Moonlit ? MoonSize : 1.6f;
        settings.Sky.FallbackSunDirection = look.TowardLight;
        settings.AmbientSky = look.AmbientSky;
        settings.AmbientGround = look.AmbientGround;
        settings.LampStrength = look.Lamps;

        _underwater ??= MainUnderwater();
        if (_underwater is { IsUnderwater: true } below)
        {
            below.fogDefaultColor = look.Fog;
        }
        else
        {
            settings.Fog.Colour = look.Fog;
        }

        if (drawing.Sun is { } sun)
        {
            sun.Colour = look.Light;
            sun.Intensity = look.LightIntensity;
            sun.ShineAlong(-look.TowardLight);
        }

        foreach (var sea in drawing.Seas)
        {
            sea.DeepColour = look.SeaDeep;
            sea.ScatterColour = look.SeaScatter;
        }
    }

    private Underwater? MainUnderwater()
    {
        foreach (var camera in Runtime.Drawing.Cameras)
        {
            if (camera.Object.Get<Underwater>() is { } u)
            {
                return u;
            }
        }

        return null;
    }
}
