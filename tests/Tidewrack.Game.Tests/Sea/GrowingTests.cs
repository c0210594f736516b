/*
 * Checks that palms and potatoes grow at the right moments, survive being restored half grown, and
 * react properly to felling and harvesting. The tests place or spawn a plant in a station bed,
 * change it as the master peer and move the manual clock across thousands of seconds. Growth adds
 * 0.005 at a time, the first addition coming at once, so the nth falls n - 1 intervals after
 * planting. The waits therefore stop just short of an expected addition, check that nothing has
 * changed yet, and then step over it.
 */
using System.Numerics;
using Tidewrack.Engine.Objects;
using Tidewrack.Game.Sea;
using Tidewrack.Game.Tests.Support;
using Tidewrack.Game.World;

namespace Tidewrack.Game.Tests.Sea;

/// <summary>Palms and potatoes over their hours on the manual clock, in frames of a quarter second.</summary>
public sealed class GrowingTests : IDisposable
{
    /// <summary>
    /// A quarter is exact in binary, so adding up thousands of frames brings no rounding drift into
    /// waits that end within a second of a growth step.
    /// </summary>
    private const double Frame = 0.25;

    private readonly StationBed _bed = new();

    public void Dispose() => _bed.Dispose();

    private BedPeer Master => _bed.Master;

    private void Wait(double seconds) => _bed.Bed.Step(seconds, Frame);

    /// <summary>Growth after <paramref name="steps"/> additions of 0.005 to <paramref name="from"/>, in single precision as the palm adds.</summary>
    private static float Grown(int steps, float from = 0f)
    {
        // Adding one by one keeps the rounding error that multiplying would hide: 199 additions
        // end at 0.9949992 and not at 0.995. The tests compare for exact equality, so the sum must
        // be built the same way.
        var p = from;
        for (var i = 0; i < steps; i++)
        {
            p += Growing.Step;
        }

        return p;
    }

    /// <summary>
    /// Widening to double is exact, so the seven decimals belong to the single-precision value
    /// itself. The invariant culture keeps the decimal point the same on every machine.
    /// </summary>
    private static string Shown(float value) => ((double)value).ToString("0.0000000", System.Globalization.CultureInfo.InvariantCulture);

    [Fact]
    public void A_palm_planted_at_zero_shows_a_sprout_at_once_and_is_full_and_tagged_for_the_axe_4950_seconds_later_and_not_before()
    {
        var block = _bed.Place("PalmTree", new Vector3(0, 0, 2));
        _bed.Bed.Step(0.2);
        var palm = block.Get<Growing>()!;
        Assert.Equal(Vector3.Zero, palm.palmObj!.LocalScale);
        Master.Act(() => palm.SwitchState(true));
        Assert.Equal(0.005f, palm.WorkProgress);

        // The planting shows at once as a sprout, too thin yet to be hit or to stand in the way.
        Assert.Equal(new Vector3(Growing.SproutScale), palm.palmObj.LocalScale);
        Assert.False(palm.palmObj.Object.Get<Engine.Physics.ColliderShape>()!.Enabled);

        // Palm additions are 25 seconds apart, so the 199th comes at 198 * 25 = 4950 seconds. This
        // wait ends after the 198th, and the next 0.75 seconds cross the 199th.
        Wait(4949.5);
        Assert.False(palm.IsFull);
        Assert.Equal("Tree", palm.palmObj.Object.Tag);
        Assert.True(palm.palmObj.LocalScale.X < 0.99f);
        Wait(0.75);
        Assert.True(palm.IsFull);
        Assert.Equal(Grown(199), palm.WorkProgress);
        Assert.Equal("0.9949992", Shown(palm.WorkProgress));
        // The scale jumps to exactly one when the palm counts as full, although growth is only
        // about 0.995. It also stays at one later, when growth passes 1.
        Assert.Equal(Vector3.One, palm.palmObj.LocalScale);

        // Growth passes 1 with the 201st step, at 5000 seconds, and the routine ends a step later.
        Wait(50);
        Assert.Equal(Grown(201), palm.WorkProgress);
        Assert.Equal("1.0049993", Shown(palm.WorkProgress));
        Assert.Equal(1, palm.Copies.Count);
        Wait(25);
        Assert.Equal(0, palm.Copies.Count);
        Assert.Equal(Vector3.One, palm.palmObj.LocalScale);
        Assert.Equal(Growing.FullHp, palm.TreeHp);
    }

    /// <summary>
    /// Restoring takes the first addition at once too, so the 99th falls 98 * 25 = 2450 seconds
    /// later, at about 0.995. The 40 passed as someInt does not end up in TreeHp, which starts at
    /// FullHp.
    /// </summary>
    [Fact]
    public void A_palm_restored_at_half_resumes_and_is_full_with_the_99th_step_2450_seconds_later()
    {
        var block = _bed.Place("PalmTree", new Vector3(0, 0, 2), someBool: true, someFloat: 0.5f, someInt: 40);
        var palm = block.Get<Growing>()!;
        _bed.Bed.Step(0.1);
        Assert.Equal(Growing.FullHp, palm.TreeHp);
        Wait(2449.5);
        Assert.False(palm.IsFull);
        Wait(0.75);
        Assert.True(palm.IsFull);
        Assert.Equal(Grown(99, 0.5f), palm.WorkProgress);
        Assert.Equal("0.9949995", Shown(palm.WorkProgress));
    }

    [Fact]
    public void A_felled_palm_leaves_one_pile_though_every_peer_fells_it_and_a_second_felling_leaves_no_second_pile()
    {
        var block = _bed.Place("PalmTree", new Vector3(0, 0, 2), someBool: true, someFloat: 1.0049993f);
        var guest = _bed.Join("Ola");
        var mine = block.Get<Growing>()!;
        var theirs = StationBed.On<Growing>(guest, block);
        // Both peers must see a full palm before the felling, otherwise the single pile below
        // would prove nothing about duplicate requests.
        Assert.True(mine.IsFull && theirs.IsFull);

        // The axe lowers the hit points on every peer; each peer that sees it reach 0 sends its own felling.
        Master.Act(() => mine.TreeHp -= 100);
        guest.Act(() => theirs.TreeHp -= 100);
        _bed.Bed.Step(0.5);
        Assert.Single(mine.palmPosition!.Children);
        var pile = mine.palmPosition.Children[0].Object;
        Assert.Equal("PalmResources", pile.Tag);
        // The reset has to reach both peers. A palm in a planter stays empty after felling until
        // someone plants again, unlike an island palm.
        Assert.All(new[] { mine, theirs }, p =>
        {
            Assert.False(p.IsGrowing);
            Assert.Equal(0f, p.WorkProgress);
            Assert.Equal(Vector3.Zero, p.palmObj!.LocalScale);
        });
        // Counting the views on the guest shows that the pile is one shared network object and not
        // a copy made by each peer.
        Assert.Single(guest.Session.Views.Values, v => v.TemplateName == Growing.PileTemplate);

        // Nothing takes the tag away: a replanted palm can be felled while it is young.
        Master.Act(() => mine.SwitchState(true));
        _bed.Bed.Step(0.5);
        Assert.Equal(Growing.PalmTag, mine.palmObj!.Object.Tag);
        Master.Act(() => mine.TreeHp -= 100);
        _bed.Bed.Step(0.5);
        // The first pile still lies at palmPosition, so felling the young palm must leave the
        // count there, and in the session, at one.
        Assert.Single(mine.palmPosition.Children);
        Assert.Single(Master.Session.Views.Values, v => v.TemplateName == Growing.PileTemplate);

        // The pile waits at the planter: it neither drifts off nor expires.
        Wait(300);
        Assert.False(pile.IsDestroyed);
        Assert.Equal(mine.palmPosition.Position, pile.Transform.Position);
    }

    /// <summary>
    /// An island palm is full without any waiting, and felling it starts the next growth by itself,
    /// with the first addition already made. Exactly one routine may run afterwards, as a second
    /// would double the speed. Full size returns after the same 4950 seconds as for a planted palm.
    /// </summary>
    [Fact]
    public void A_fresh_island_palm_stands_grown_from_its_first_frame_and_grows_again_from_nothing_after_felling()
    {
        var tree = _bed.Spawn(IslandPalms.Tall, new Vector3(-30, 0, -26));
        _bed.Bed.Step(0.2);
        var palm = tree.Get<Growing>()!;
        Assert.True(palm.IsFull);
        Assert.True(palm.IsGrowing);

        Master.Act(() => palm.TreeHp -= 100);
        _bed.Bed.Step(0.2);
        Assert.Single(palm.palmPosition!.Children);
        Assert.True(palm.IsGrowing);
        Assert.Equal(0.005f, palm.WorkProgress);
        Assert.Equal(Growing.SproutScale, palm.palmObj!.LocalScale.X);
        Assert.Equal(1, palm.Copies.Count);
        Wait(4950);
        Assert.Equal(Vector3.One, palm.palmObj.LocalScale);
    }

    [Fact]
    public void The_small_island_palm_starts_nearly_grown_and_is_full_two_steps_later()
    {
        var tree = _bed.Spawn(IslandPalms.Small, new Vector3(-30, 0, -26));
        _bed.Bed.Step(0.2);
        var palm = tree.Get<IslandPalm>()!;
        // This palm is stricter than the planted one: at a growth of 1.0 it is still not tagged as
        // grown, whereas a planted palm is full at about 0.995.
        Assert.Equal(1.0f, palm.WorkProgress);
        Assert.NotEqual(IslandPalm.GrownTag, palm.palmObj!.Object.Tag);
        Wait(30);
        Assert.Equal(IslandPalm.GrownTag, palm.palmObj.Object.Tag);
        Assert.Equal(Vector3.One, palm.palmObj.LocalScale);
    }

    [Fact]
    public void A_potato_is_ready_to_harvest_2000_seconds_after_planting_and_the_planter_offers_it_to_whoever_stands_there()
    {
        var block = _bed.Place("PotatoTree", new Vector3(0, 0, 2));
        _bed.Bed.Step(0.2);
        var planter = block.Get<GrowPotato>()!;
        var visitor = StationBed.Visitor(block);
        _bed.Bed.Step(0.2);
        Master.Act(() => planter.SwitchState(true));
        // Planting what is already planted must not start a second growth routine, which would
        // ripen the crop in half the time.
        Master.Act(() => planter.SwitchState(true));
        Assert.Equal(1, planter.Copies.Count);
        Assert.Equal(new Vector3(Growing.SproutScale), planter.potatoObj!.LocalScale);

        // Potato additions are 10 seconds apart, so the 201st, which takes growth past 1, comes at
        // 200 * 10 = 2000 seconds. The wait ends after the 200th, still just short of ripe.
        Wait(1999.5);
        Assert.False(planter.IsReady);
        var entries = visitor.Entries.Count;
        Wait(0.75);
        Assert.True(planter.IsReady);
        Assert.Equal(Grown(201), planter.WorkProgress);
        Wait(10);
        // Ripening makes the planter show up once more for a visitor already standing there. The
        // extra ten seconds make sure that this happens once and not again with later frames. The
        // harvest below adds one further entry.
        Assert.Equal(entries + 1, visitor.Entries.Count);
        Assert.Equal(Vector3.One, planter.potatoObj!.LocalScale);

        Master.Act(() => planter.SwitchState(false));
        _bed.Bed.Step(0.1);
        Assert.False(planter.ImWorking);
        Assert.Equal(0f, planter.WorkProgress);
        Assert.Equal(Vector3.Zero, planter.potatoObj.LocalScale);
        Assert.Equal(entries + 2, visitor.Entries.Count);
    }

    /// <summary>
    /// Below full growth SwitchState(false) changes nothing: the crop stays planted and keeps its
    /// progress. The value is already above 0.4 because a restored plant makes its first addition
    /// at once.
    /// </summary>
    [Fact]
    public void A_harvest_of_an_unripe_crop_is_refused()
    {
        var block = _bed.Place("PotatoTree", new Vector3(0, 0, 2), someBool: true, someFloat: 0.4f);
        _bed.Bed.Step(0.2);
        var planter = block.Get<GrowPotato>()!;
        Master.Act(() => planter.SwitchState(false));
        Assert.True(planter.ImWorking);
        Assert.True(planter.WorkProgress > 0.4f);
    }
}
