using System.Reflection;
using Tidewrack.Game.Content.Sounds;

namespace Tidewrack.Game.Tests.Sounds;

/// <summary>The game's own sounds: every name the code plays is made, and each is heard, sized and levelled as a sound should be.</summary>
public sealed class SoundLibraryTests
{
    public static TheoryData<string> Sounds => [.. SoundLibrary.Names];

    [Fact]
    public void Every_name_the_code_plays_is_a_sound_and_every_sound_has_a_name()
    {
        var named = typeof(SoundNames).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral)
            .Select(f => (string)f.GetRawConstantValue()!)
            .ToHashSet(StringComparer.Ordinal);

        Assert.Equal(named.Order(StringComparer.Ordinal), SoundLibrary.Names.Order(StringComparer.Ordinal));
        Assert.Throws<KeyNotFoundException>(() => SoundLibrary.Clip("Fanfare"));
    }

    [Theory]
    [MemberData(nameof(Sounds))]
    public void A_sound_is_heard_at_its_level_without_clipping_and_is_a_sensible_length(string name)
    {
        var record = SoundLibrary.Record(name);
        var clip = SoundLibrary.Clip(name);
        var s = clip.Samples!;

        Assert.Same(clip, SoundLibrary.Clip(name));
        Assert.All(s, x => Assert.True(float.IsFinite(x)));
        Assert.InRange(clip.Length, 0.04f, record.Loops ? 10f : 2.5f);

        // Heard at the loudness the mix gives it, every peak held under full scale.
        var loudness = 20f * MathF.Log10(Synth.GatedRms(s));
        Assert.InRange(loudness, record.LoudnessDb - 1f, record.LoudnessDb + 1f);
        Assert.True(s.Max(MathF.Abs) < 0.98f, $"{name} reaches full scale");
        Assert.True(MathF.Abs(s.Average()) < 0.01f, $"{name} is off centre");
    }

    [Theory]
    [MemberData(nameof(Sounds))]
    public void A_sound_starts_and_stops_without_a_click_and_a_loop_joins_without_a_seam(string name)
    {
        var s = SoundLibrary.Clip(name).Samples!;
        if (SoundLibrary.Record(name).Loops)
        {
            // The step over the join is no bigger than the steps inside the loop.
            var steps = s.Zip(s.Skip(1), (a, b) => MathF.Abs(b - a)).Order().ToArray();
            var usual = steps[(int)(steps.Length * 0.999)];
            Assert.True(MathF.Abs(s[0] - s[^1]) <= usual, $"{name} jumps by {MathF.Abs(s[0] - s[^1])} at its join");
        }
        else
        {
            Assert.True(MathF.Abs(s[0]) < 0.01f && MathF.Abs(s[^1]) < 0.01f, $"{name} starts or stops on a step");
        }
    }
}
