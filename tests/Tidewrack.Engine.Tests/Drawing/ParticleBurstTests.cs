/*
 * Checks the life of a ParticleBurst, from the throw when it is added, through flight and fall, to
 * its end, replay or removal. Expected counts, lifetimes and spreads come from BurstStyle, so a
 * change of style there carries over to the tests that read it. The runtime's seed makes the
 * random throws repeatable, and Step moves time on.
 */
using System.Numerics;
using Tidewrack.Engine.Core;
using Tidewrack.Engine.Drawing;

namespace Tidewrack.Engine.Tests.Drawing;

public sealed class ParticleBurstTests
{
    private static GameRuntime NewRuntime(int seed = 7) => new(new RuntimeOptions { LogToStandardError = false, Seed = seed });

    [Theory]
    [InlineData(BurstKind.Splash)]
    [InlineData(BurstKind.Blood)]
    [InlineData(BurstKind.Sparks)]
    [InlineData(BurstKind.WoodChips)]
    public void A_burst_throws_its_particles_and_they_are_gone_after_their_lifetime(BurstKind kind)
    {
        using var rt = NewRuntime();
        var burst = new ParticleBurst { Kind = kind };
        rt.CreateObject("effect").Add(burst);
        // No frame has run yet: adding the burst to an active object throws the particles straight
        // away.
        Assert.Equal(BurstStyle.Of(kind).Count, burst.Particles.Count);

        rt.Step(BurstStyle.Of(kind).Lifetime * 0.5);
        Assert.True(burst.IsPlaying);

        // Together the steps cover 1.1 lifetimes, which leaves room for rounding to whole ticks.
        rt.Step(BurstStyle.Of(kind).Lifetime * 0.6);
        Assert.False(burst.IsPlaying);
    }

    [Fact]
    public void Particles_fly_out_within_the_cone_around_the_objects_up_axis_and_then_fall()
    {
        using var rt = NewRuntime();
        var obj = rt.CreateObject("splash");
        obj.Transform.Position = new Vector3(0, 0, 0);
        var burst = obj.Add(new ParticleBurst { Kind = BurstKind.Splash });
        // The dot product of two unit vectors is the cosine of their angle, and cosine falls as
        // the angle grows, so being inside the cone means being at least this value.
        var cosSpread = MathF.Cos(BurstStyle.Of(BurstKind.Splash).SpreadDegrees * MathF.PI / 180f);
        foreach (var p in burst.Particles)
        {
            Assert.True(Vector3.Dot(Vector3.Normalize(p.Velocity), Vector3.UnitY) >= cosSpread - 1e-4f);
        }

        rt.Step(0.1);
        var risen = burst.Particles.Average(p => p.Position.Y);
        Assert.True(risen > 0.1f);
        // After 0.7 s in total, gravity must have turned each remaining particle downwards.
        rt.Step(0.6);
        Assert.All(burst.Particles, p => Assert.True(p.Velocity.Y < 0));
    }

    [Fact]
    public void The_same_seed_throws_the_same_particles()
    {
        // Each call builds a fresh runtime with seed 99, so the two runs share no random state and
        // must still match exactly.
        Vector3[] Throw()
        {
            using var rt = NewRuntime(99);
            var burst = new ParticleBurst { Kind = BurstKind.Sparks };
            rt.CreateObject("sparks").Add(burst);
            rt.Step(0.1);
            return [.. burst.Particles.Select(p => p.Position)];
        }

        Assert.Equal(Throw(), Throw());
    }

    [Fact]
    public void Showing_an_effect_object_again_replays_it()
    {
        using var rt = NewRuntime();
        var obj = rt.CreateObject("woodHit");
        var burst = obj.Add(new ParticleBurst { Kind = BurstKind.WoodChips });
        rt.Step(2);
        Assert.False(burst.IsPlaying);

        // Reactivation restarts a finished burst, so one effect object can be kept and shown
        // again.
        obj.SetActive(false);
        obj.SetActive(true);
        Assert.True(burst.IsPlaying);
    }

    [Fact]
    public void A_spawned_burst_faces_the_given_normal_and_removes_itself_when_done()
    {
        using var rt = NewRuntime();
        var burst = ParticleBurst.Spawn(rt, BurstKind.Blood, new Vector3(1, 2, 3), up: Vector3.UnitX);
        Assert.True(Vector3.Distance(Vector3.UnitX, burst.Transform.Up) < 1e-4f);
        // Holds only while the blood cone stays under 90 degrees from the given normal.
        Assert.All(burst.Particles, p => Assert.True(p.Velocity.X > 0));

        rt.Step(3);
        // Unlike the burst above, which was added to an object by hand, a spawned one destroys its
        // object when it ends.
        Assert.True(burst.Object.IsDestroyed);
        Assert.Empty(rt.Drawing.Bursts);
    }
}
