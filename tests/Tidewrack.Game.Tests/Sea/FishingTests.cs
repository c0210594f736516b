/*
 * Plays fishing from the cast to the reel-in, on the master's peer. Cast brings the player to the
 * point where the float has left the rod; from there fishingTime decides what happens, with a bite
 * at 20 seconds and the fish gone at 23. Tests step through the wait or set fishingTime just short
 * of a limit. A finished round shows as IsRunning false with the float a child of the rod again.
 */
using System.Numerics;
using Tidewrack.Game.Player;
using Tidewrack.Game.Sea;
using static Tidewrack.Game.Tests.Player.CharacterBed;
using static Tidewrack.Game.Tests.Support.WorldBed;

namespace Tidewrack.Game.Tests.Sea;

/// <summary>The rod: the cast, the wait, the bite window and its catch button, and putting the rod away mid-wait.</summary>
public sealed class FishingTests : IDisposable
{
    private readonly RoomBed _bed = RoomBed.ForGame();

    public void Dispose() => _bed.Dispose();

    /// <summary>The rod of the body the character shows.</summary>
    private static Fishing RodOf(PlayerController c) =>
        (c.currentID == 1 ? c.float_M : c.float_W)!.Get<Fishing>()!;

    private static int Fish(BedPeer peer) => Inventory(peer).Fish;

    private static Game.Inventory.Inventory Inventory(BedPeer peer) => peer.Runtime.Objects.FindComponent<Game.Inventory.Inventory>()!;

    /// <summary>The player at the raft's edge with the rod, casting; the float is out once this returns.</summary>
    private Fishing Cast(BedPeer peer)
    {
        var me = Own(peer);
        StandOnDeck(_bed, peer, me);
        peer.Act(() =>
        {
            me.ChangeTool("Rog", true);
            me.AnimatorPlay(6f, true);
        });
        var rod = RodOf(me);
        // A float that is no longer a child of the rod has been thrown. The wait ends as soon as
        // that holds and fails the test after 3 seconds.
        Assert.True(_bed.StepUntil(() => rod.IsRunning && rod.tFloat is not null && !rod.tFloat.IsChildOf(rod.Transform), 3), "the float was never thrown");
        return rod;
    }

    [Fact]
    public void A_cast_throws_the_float_ahead_onto_the_water_where_the_other_players_see_it_too()
    {
        var master = Master(_bed, storedWorld: null);
        var guest = Guest(_bed, "Ola");
        var rod = Cast(master);
        _bed.Step(3);

        var bob = rod.tFloat!.Position;
        var me = Own(master);
        // The camera's forward is flattened but not made unit length again, so the result can only
        // understate the distance ahead; above 2 it is truly more than 2 metres.
        var ahead = Vector3.Dot(bob - me.Transform.Position, Tools(me).cam!.Forward with { Y = 0f });
        Assert.InRange(bob.Y, -0.1f, 0.08f);
        Assert.True(ahead > 2f, $"the float is at {bob}, the player at {me.Transform.Position}");
        var line = rod.lineRenderer!;
        Assert.True(Vector3.Distance(line.WorldPoint(0), bob) < 0.05f && Vector3.Distance(line.WorldPoint(line.PointCount - 1), rod.Transform.Position) < 0.05f, "the line does not run from the float to the rod's tip");

        var copyRod = RodOf(CopyOf(guest, master));
        Assert.True(copyRod.IsRunning);
        Assert.True(Vector3.Distance(copyRod.tFloat!.Position, bob) < 1.5f, $"the guest sees it at {copyRod.tFloat.Position}, the player at {bob}");
        // The pattern also accepts a copy without any button; only a visible one fails.
        Assert.False(copyRod.defaultBtn is { ActiveSelf: true });
    }

    [Fact]
    public void After_20_seconds_a_fish_bites_the_button_throbs_and_a_press_before_23_lands_the_fish_and_reels_in()
    {
        var master = Master(_bed, storedWorld: null);
        var rod = Cast(master);
        // 19.6 seconds stay short of the bite, and the 0.6 that follow bring the wait to 20.2.
        _bed.Step(19.6);
        Assert.False(rod.defaultBtn!.ActiveSelf);

        _bed.Step(0.6);
        Assert.True(rod.defaultBtn.ActiveSelf);
        Assert.True(rod.animator!.Enabled);

        // The clock is moved to just inside the window's end, so the press is tested near its
        // latest moment.
        master.Act(() => rod.fishingTime = 22.9f);
        master.Act(() => rod.catched!.Click());
        Assert.Equal(1, Fish(master));
        Assert.False(rod.defaultBtn.ActiveSelf);
        Assert.Equal(0f, rod.fishingTime);
        Assert.Equal(7f, Own(master).animator!.GetFloat("work"));

        // The reel-in hides the float on every peer.
        Assert.True(_bed.StepUntil(() => !rod.IsRunning, 1));
        Assert.True(rod.tFloat!.IsChildOf(rod.Transform));
    }

    [Fact]
    public void At_23_seconds_the_fish_is_gone_the_rod_reels_in_and_no_button_is_left_to_press()
    {
        var master = Master(_bed, storedWorld: null);
        var rod = Cast(master);
        // A single step from 22.99 crosses the limit, without playing the whole wait.
        master.Act(() => rod.fishingTime = 22.99f);
        _bed.Step();
        Assert.False(rod.defaultBtn!.ActiveSelf);
        Assert.False(rod.animator!.Enabled);
        Assert.True(_bed.StepUntil(() => !rod.IsRunning, 1));
        Assert.Equal(0, Fish(master));
    }

    [Fact]
    public void Putting_the_rod_away_mid_wait_resets_it_without_the_reel_in_and_the_float_goes_with_the_rod()
    {
        var master = Master(_bed, storedWorld: null);
        var rod = Cast(master);
        _bed.Step(10);
        var me = Own(master);
        master.Act(() => me.ChangeTool("Spear1", true));
        Assert.True(_bed.StepUntil(() => !rod.IsRunning, 1));

        Assert.Equal(0f, rod.fishingTime);
        Assert.True(rod.tFloat!.IsChildOf(rod.Transform));
        // The landed catch leaves "work" at 7, so any other value here shows that the reel-in pose
        // was skipped.
        Assert.NotEqual(7f, me.animator!.GetFloat("work"));
        Assert.False(rod.defaultBtn!.ActiveSelf);
        Assert.True(rod._rigidbody!.IsKinematic);
    }

    private static Tools Tools(PlayerController c) => c.Object.Get<Tools>()!;
}
