/*
 * Covers the day in two layers. The first tests ask DayCycle, a plain calculation from an hour to
 * a sky look, about noon, dusk, night and the smoothness between them. The last two run a room of
 * several peers, where the master's DayClock moves the hour, the room passes it to the guests, and
 * the DaySky of each peer draws it. Those tests must step the bed for time to pass and for
 * messages to arrive.
 */
using System.Numerics;
using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.Objects;
using Tidewrack.Game.Platform.Network;
using Tidewrack.Game.Sea;
using Tidewrack.Game.Tests.Support;
using Tidewrack.Game.World;
using Tidewrack.Rooms.Protocol;
using static Tidewrack.Game.Tests.Support.WorldBed;

namespace Tidewrack.Game.Tests.World;

public sealed class DayCycleTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance of the class for each test, so each one gets its own
    /// room bed, disposed after it.
    /// </summary>
    private readonly RoomBed _bed = RoomBed.ForGame();

    public void Dispose() => _bed.Dispose();

    private static float Brightness(Colour c) => (0.3f * c.R) + (0.59f * c.G) + (0.11f * c.B);

    [Fact]
    public void Noon_is_the_open_seas_bright_sky_with_the_flames_unseen()
    {
        var noon = DayCycle.LookAt(DayCycle.Noon);

        Assert.Equal((new Colour(0.2f, 0.45f, 0.8f), new Colour(0.73f, 0.84f, 0.93f)), (noon.Zenith, noon.Horizon));
        Assert.Equal(noon.Horizon, noon.Fog);
        Assert.Equal(0f, noon.Lamps);
        Assert.False(noon.Moonlit);
        Assert.True(noon.TowardLight.Y > 0.6f, $"the noon sun stands at {noon.TowardLight.Y}");
    }

    [Fact]
    public void Dusk_glows_warm_at_the_horizon_low_in_the_west_and_the_torches_begin_to_show()
    {
        var dusk = DayCycle.LookAt(DayCycle.Dusk);
        var noon = DayCycle.LookAt(DayCycle.Noon);
        // The azimuth is in degrees, counted from +Z towards +X: 0 gives (0, 0, 1) and 90 gives
        // (1, 0, 0). For a unit light direction, a dot product above 0.8 means within about 37
        // degrees of it.
        var az = SeaView.SunAzimuth * MathF.PI / 180f;
        var west = new Vector3(MathF.Sin(az), 0f, MathF.Cos(az));

        Assert.True(dusk.Horizon.R > dusk.Horizon.B + 0.3f, $"the dusk horizon is {dusk.Horizon}");
        Assert.True(dusk.Light.R > dusk.Light.B + 0.4f, $"the dusk light is {dusk.Light}");
        Assert.True(dusk.SeaDeep.B < noon.SeaDeep.B, "the sea darkens with the sky");
        Assert.InRange(dusk.Lamps, 0.2f, 0.8f);
        Assert.InRange(dusk.TowardLight.Y, 0.02f, 0.3f);
        Assert.True(Vector3.Dot(dusk.TowardLight, west) > 0.8f, "the sun sets on the open sea's afternoon side");
    }

    [Theory]
    [InlineData(21f)]
    [InlineData(0f)]
    [InlineData(3.5f)]
    public void The_night_is_dim_and_moonlit_but_light_enough_to_play_with_the_torches_at_full(float hour)
    {
        var night = DayCycle.LookAt(hour);
        var noon = DayCycle.LookAt(DayCycle.Noon);

        Assert.True(night.Moonlit);
        Assert.True(night.TowardLight.Y > 0f, "the moon is up");
        Assert.Equal(1f, night.Lamps);
        Assert.True(Brightness(night.AmbientSky) < Brightness(noon.AmbientSky) * 0.5f);
        Assert.True(Brightness(night.AmbientSky) > 0.15f, "the deck stays visible");
        Assert.True(night.LightIntensity is > 0.15f and < 0.5f);
    }

    [Fact]
    public void The_day_goes_round_smoothly_and_the_light_is_faint_where_it_passes_from_sun_to_moon()
    {
        var before = DayCycle.LookAt(0f);
        // Goes through the whole day in 1440 steps of one minute, ending at hour 24, so the
        // passage over midnight is compared as well. A step may change brightness or intensity by
        // less than 0.03.
        for (var minute = 1; minute <= 24 * 60; minute++)
        {
            var hour = minute / 60f;
            var look = DayCycle.LookAt(hour);
            Assert.True(look.TowardLight.Y >= -0.001f, $"at {hour} the light comes from under the sea");
            Assert.True(MathF.Abs(Brightness(look.Horizon) - Brightness(before.Horizon)) < 0.03f, $"the horizon jumps at {hour}");
            Assert.True(MathF.Abs(look.LightIntensity - before.LightIntensity) < 0.03f, $"the light jumps at {hour}");
            // The light's direction may jump where sun and moon change places, which is why the
            // intensity has to be under 0.1 at that minute.
            if (look.Moonlit != before.Moonlit)
            {
                Assert.True(look.LightIntensity < 0.1f, $"the light turns round at {hour} while it is still {look.LightIntensity}");
            }

            before = look;
        }
    }

    /// <summary>
    /// 75 seconds make one hour, so 24 hours take 1800 seconds. 23.5 plus one hour wraps to 0.5, a
    /// full cycle returns to the same hour, and an hour that is not a number starts again at
    /// FirstHour.
    /// </summary>
    [Theory]
    [InlineData(9f, 75.0, 10f)]
    [InlineData(23.5f, 75.0, 0.5f)]
    [InlineData(12f, DayCycle.CycleSeconds, 12f)]
    [InlineData(float.NaN, 0.0, DayCycle.FirstHour)]
    public void The_hour_moves_on_a_whole_day_in_half_an_hour_and_stays_within_the_day(float hour, double seconds, float expected) =>
        Assert.Equal(expected, DayCycle.Advance(hour, seconds), 3);

    [Fact]
    public void Everyone_in_the_room_sees_the_masters_hour_a_late_joiner_included_and_a_skip_reaches_them()
    {
        var master = Master(_bed, storedWorld: null);
        // 150 seconds at 75 seconds an hour are two hours, so the guest joins a day well past its
        // first hour. The range checked below leaves some room for the time spent on setting up.
        _bed.Step(150);
        var guest = Guest(_bed, "Ana");
        _bed.Step(1);

        var masterSky = master.Runtime.Objects.FindComponent<DaySky>()!;
        var guestSky = guest.Runtime.Objects.FindComponent<DaySky>()!;
        // A new room's morning, some minutes on: the guest took the room's hour, not a morning of its own.
        Assert.InRange(masterSky.Hour, DayCycle.FirstHour + 1.9f, DayCycle.FirstHour + 2.3f);
        Assert.Equal(masterSky.Hour, guestSky.Hour, 2);
        Assert.Equal(master.Runtime.Drawing.Settings.Fog.Colour, guest.Runtime.Drawing.Settings.Fog.Colour);

        var clock = master.Runtime.Objects.FindComponent<DayClock>()!;
        master.Act(() => clock.Skip(10f));
        _bed.Step(0.5);
        Assert.Equal(masterSky.Hour, guestSky.Hour, 2);
        Assert.True(guestSky.Look.Moonlit && guest.Runtime.Drawing.Settings.LampStrength == 1f, "the guest's sky is the night's");
        Assert.Equal(guestSky.Look.Light, guest.Runtime.Drawing.Sun!.Colour);
    }

    [Fact]
    public void Only_the_master_moves_the_day_and_an_hour_that_is_no_hour_is_not_taken()
    {
        var master = Master(_bed, storedWorld: null);
        var guest = Guest(_bed, "Ana");
        var guestClock = guest.Runtime.Objects.FindComponent<DayClock>()!;
        var before = guestClock.hour;

        // A guest's own skip must have no effect, and the three values after it are read as if
        // they had come from the network: not a number, below the day and beyond it.
        guest.Act(() => guestClock.Skip(8f));
        foreach (var heard in new[] { float.NaN, -3f, 99f })
        {
            var reader = new StateReader();
            reader.Reset([NetValue.From(heard)]);
            guest.Act(() => guestClock.ReadState(reader));
        }

        // Time may still run a little during the test: 0.01 of an hour is 0.75 seconds, far less
        // than the 8 hours of the skip.
        Assert.InRange(guestClock.hour, before, before + 0.01f);
        Assert.Single(master.Session.Views.Values, v => v.TemplateName == DayClock.TemplateName);
    }
}
