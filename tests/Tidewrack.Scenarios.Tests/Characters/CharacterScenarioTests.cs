/*
 * Plays one multiplayer scenario in which several signed-in players share a room and each checks
 * the others' characters on its own side. The abstract class holds the test and its helpers, and
 * the two sealed subclasses run it with the UDP flag off and on. InRoomAsync brings a player
 * through the lobby until a local character exists, and CopyAsync then finds that character in
 * another player's session. The test acts on the owner's controller and polls the viewer's copy,
 * because changes take time to arrive.
 */
using System.Numerics;
using Tidewrack.Engine.Objects;
using Tidewrack.Game.Inventory;
using Tidewrack.Game.Player;
using Tidewrack.Game.TouchControls;
using Tidewrack.Game.World;
using Tidewrack.Scenarios.Tests.Support;

namespace Tidewrack.Scenarios.Tests.Characters;

/// <summary>Players signed in for real, in one room, seeing each other's characters swim, climb, sleep and dress.</summary>
public abstract class CharacterScenarioTests : IAsyncLifetime
{
    private const string Room = "Driftwood";
    /// <summary>
    /// Null until InitializeAsync has run; xUnit awaits that before the test, on a new instance of
    /// the class.
    /// </summary>
    private RoomScenario _scenario = null!;

    protected abstract bool OverUdp { get; }

    public async Task InitializeAsync() => _scenario = await RoomScenario.StartAsync(OverUdp);

    public async Task DisposeAsync() => await _scenario.DisposeAsync();

    [Fact]
    public async Task Two_players_see_each_other_swim_climb_onto_the_raft_and_sleep_and_a_late_joiner_sees_it_all()
    {
        // Mira has to come first: a player with opens false waits for the room to be listed and
        // fails if nobody has opened it.
        var mira = await InRoomAsync("Mira", hero: 0, opens: true);
        var olek = await InRoomAsync("Olek", hero: 1, opens: false);

        var olekOwn = Own(olek);
        var olekOnMira = await CopyAsync(mira, olekOwn);
        var miraOnOlek = await CopyAsync(olek, Own(mira));
        Assert.True(await _scenario.RunUntilAsync(() => olekOnMira.currentID == 1), "Olek's copy never became the man");
        Assert.Equal("Olek", NameOf(olekOnMira));
        Assert.Equal(("Mira", 0), (NameOf(miraOnOlek), miraOnOlek.currentID));
        Assert.True(olekOnMira.manObject!.ActiveSelf);

        // New players start on the raft; both step off into the sea beside it, and each sees the other swim.
        olek.Act(() => olekOwn.ResetPosition(new Vector3(0f, 0.5f, 0f)));
        mira.Act(() => Own(mira).ResetPosition(new Vector3(1f, 0.5f, -0.5f)));
        Assert.True(await _scenario.RunUntilAsync(() => olekOnMira.animator!.GetBool("water") && miraOnOlek.animator!.GetBool("water")), "nobody swims");

        // Olek swims at the raft and climbs out; Mira sees him on the deck.
        olek.Act(() => olekOwn.Transform.Rotation = Quaternion.Identity);
        // The rotation was reset just before, so the push has a known heading. The stick is let go
        // only once Mira has seen the climb.
        Stick(olek, 0f, 0.6f);
        Assert.True(await _scenario.RunUntilAsync(() => olekOnMira.animator!.GetBool("climb")), "Olek's climb was not seen");
        Stick(olek, 0f, 0f);
        Assert.True(await _scenario.RunUntilAsync(() => !olekOwn.animator!.GetBool("climb") && olekOnMira.Transform.Position.Y > 0.1f), "Olek is not on the deck");

        // Mira lays a hammock; Olek steps back into its frame, lies down, and takes his axe along.
        mira.Act(() => mira.World!.CallRpcInstantiate("Hammock", new Vector3(0f, 0f, 4f), Vector3.Zero));
        // Waits on Olek's side, not Mira's, because it is his own character that must touch the
        // hammock.
        Assert.True(await _scenario.RunUntilAsync(() => olek.Blocks("Hammock").Count == 1));
        var hammock = olek.Blocks("Hammock")[0];
        olek.Act(() => olekOwn.ResetPosition(new Vector3(0f, 0.3f, 3.4f)));
        Stick(olek, 0f, -0.4f);
        Assert.True(await _scenario.RunUntilAsync(() => olekOwn.tBed is not null), "the hammock was never touched");
        Stick(olek, 0f, 0f);
        olek.Act(() =>
        {
            olekOwn.ChangeTool("Axe2", true);
            olekOwn.Object.Get<CharacterClothes>()!.Setup("Hat", SlotType.Head, CharacterType.Man, true);
            olekOwn.InBed = true;
        });
        Assert.True(await _scenario.RunUntilAsync(() => olekOnMira.inBed && olekOnMira.animator!.GetBool("sleep") && olekOnMira.axe2_M!.ActiveSelf));
        // The hammock is Olek's instance and the position is Mira's copy, so this also relies on
        // both worlds sharing coordinates.
        Assert.True(await _scenario.RunUntilAsync(() => Flat(olekOnMira.Transform.Position - hammock.Transform.Position) < 0.3f), "Olek is not in the hammock on Mira's screen");

        // A third player comes later and finds him the same.
        var ines = await InRoomAsync("Ines", hero: 0, opens: false);
        var olekOnInes = await CopyAsync(ines, olekOwn);
        Assert.True(await _scenario.RunUntilAsync(() => olekOnInes.inBed && olekOnInes.animator!.GetBool("sleep")));
        // Axe and hat are checked once, without polling, so they must already be in place when the
        // copy is seen asleep.
        Assert.True(olekOnInes.axe2_M!.ActiveSelf);
        Assert.True(olekOnInes.Object.Get<CharacterClothes>()!.manClothes.Single(c => c.Name == "Hat").ActiveSelf);
        Assert.True(await _scenario.RunUntilAsync(() => Flat(olekOnInes.Transform.Position - hammock.Transform.Position) < 0.3f));
    }

    private async Task<Player> InRoomAsync(string name, int hero, bool opens)
    {
        var player = await _scenario.SignedInAsync(name);
        player.Runtime.Settings.SetInt("Hero", hero);
        player.Act(() => player.Lobby!.ShowHero(hero));
        await _scenario.InLobbyAsync(player);
        if (opens)
        {
            player.Act(() =>
            {
                player.Lobby!.SetRoomName(Room);
                player.Lobby.CreateRoom();
            });
            Assert.True(await _scenario.RunUntilAsync(() => player.Scene == GameScene.Name && player.World?.WorldReady == true), "the room did not open");
        }
        else
        {
            // While Lobby is null the expression is null, which does not equal true, so the wait
            // goes on instead of throwing.
            Assert.True(await _scenario.RunUntilAsync(() => player.Lobby?.cachedRoomList.ContainsKey(Room) == true), "the room is not listed");
            player.Act(() => player.Lobby!.JoinRoom(player.Lobby.cachedRoomList[Room], ""));
            Assert.True(await _scenario.RunUntilAsync(() => player.Scene == GameScene.Name && player.World is not null && !player.Runtime.Scenes.IsLoading), $"{name} did not join");
        }

        Assert.True(await _scenario.RunUntilAsync(() => Local(player) is not null), $"{name} has no character");
        return player;
    }

    private static SceneObject? Local(Player player)
    {
        SceneObject? local = null;
        // The static member is read inside Act so that it gives this player's character, and the
        // captured result is returned at once, so Act must finish before it returns.
        player.Act(() => local = PlayerController.localPlayerIntance);
        return local;
    }

    private static PlayerController Own(Player player) => Local(player)!.Get<PlayerController>()!;

    private async Task<PlayerController> CopyAsync(Player viewer, PlayerController owner)
    {
        // The view id is the same on both peers, which is what links the owner's character to the
        // viewer's copy.
        var id = owner.Identity!.ViewId;
        Assert.True(await _scenario.RunUntilAsync(() => viewer.Session.Find(id) is not null), "the copy never came");
        return viewer.Session.Find(id)!.Object.Get<PlayerController>()!;
    }

    private static string NameOf(PlayerController copy) => copy.Object.Get<PlayerSetup>()!.nickname!.text;

    /// <summary>
    /// Height is left out, so an offset of (0.1, 2, 0.2) measures about 0.22 and still passes a
    /// limit of 0.3.
    /// </summary>
    private static float Flat(Vector3 v) => new Vector2(v.X, v.Z).Length();

    /// <summary>
    /// The axes stay as set until another call, so a push needs a later call with zeros; Single
    /// throws unless exactly one joystick matches.
    /// </summary>
    private static void Stick(Player player, float x, float y) =>
        player.Act(() => MobileInput.allControllers.OfType<Joystick>().Single(j => j.identifier == "Joystick").SetAxes(x, y));
}

public sealed class InMemoryCharacterScenarioTests : CharacterScenarioTests
{
    protected override bool OverUdp => false;
}

public sealed class UdpCharacterScenarioTests : CharacterScenarioTests
{
    protected override bool OverUdp => true;
}
