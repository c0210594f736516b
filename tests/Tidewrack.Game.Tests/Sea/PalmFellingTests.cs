using System.Numerics;
using Tidewrack.Game.Player;
using Tidewrack.Game.Sea;
using Tidewrack.Game.World;
using static Tidewrack.Game.Tests.Player.CharacterBed;
using static Tidewrack.Game.Tests.Support.WorldBed;

namespace Tidewrack.Game.Tests.Sea;

/// <summary>The axe at a palm grown on a planter: blows from the player's view, on the master's raft.</summary>
public sealed class PalmFellingTests : IDisposable
{
    private readonly RoomBed _bed = RoomBed.ForGame();

    public void Dispose() => _bed.Dispose();

    [Theory]
    [InlineData("Axe3", 4)]
    [InlineData("Axe2", 7)]
    [InlineData("Axe1", 10)]
    public void A_grown_palm_falls_to_its_last_blow_and_the_player_beside_it_picks_up_one_pile_of_its_resources(string axe, int blows)
    {
        var master = Master(_bed, Record("r", Entry("Floor", new Vector3(0, 0, 2)), Entry("Floor", new Vector3(0, 0, 4))));
        var me = Own(master);
        StandOnDeck(_bed, master, me);
        _bed.Step(0.5);
        var tools = me.Object.Get<Tools>()!;
        var dmg = ToolTier.Find(axe)!.Damage;
        var cam = tools.cam!;

        // A palm grown on its planter, its trunk where the player's camera looks.
        Growing palm = null!;
        master.Act(() =>
        {
            var ahead = cam.Position + (cam.Forward * 3.2f);
            var block = WorldOf(master)!.InstantiateBuilds("PalmTree", new Vector3(ahead.X - 0.12f, 0.2f, ahead.Z - 0.03f), Vector3.Zero, 1.0049993f, true, 100, "")!;
            palm = block.Get<Growing>()!;
        });
        _bed.Step(0.5);
        Assert.True(palm.IsFull);
        var trunk = palm.palmObj!.Object.Get<Engine.Physics.ColliderShape>()!;
        Assert.True(trunk.RayCast(cam.Position, cam.Forward, 6f, out _), "the palm does not stand where the player looks");

        // Stepping into the planter's volume put away what was in hand; the axe is taken up there.
        master.Act(() => me.ChangeTool(axe, true));
        Assert.True(_bed.StepUntil(() => me.HeldTool == axe, 1), "the axe never came to hand");

        for (var i = 1; i < blows; i++)
        {
            master.Act(() => tools.UseAxe(dmg));
            _bed.Step(Tools.BlowInterval + 0.05);
        }

        Assert.True(palm.IsGrowing);
        Assert.Equal(Growing.FullHp - ((blows - 1) * dmg), palm.TreeHp);
        master.Act(() => tools.UseAxe(dmg));
        _bed.Step(0.5);
        Assert.False(palm.IsGrowing);
        Assert.Equal(Vector3.Zero, palm.palmObj.LocalScale);

        // The pile fell at the player's feet and was picked up there: one pile's leaves and logs, and no pile left.
        var bag = master.Runtime.Objects.FindComponent<Game.Hud.PlayerUI>()!.inventory!;
        Assert.InRange(bag.GetItemCount("Log"), 1, 2);
        Assert.InRange(bag.GetItemCount("Leaves"), 4, 11);
        Assert.Equal(0, palm.palmPosition!.ChildCount);
        Assert.DoesNotContain(master.Session.Views.Values, v => v.TemplateName == Growing.PileTemplate);
    }
}
