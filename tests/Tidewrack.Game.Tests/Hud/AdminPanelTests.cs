/*
 * Opens the rights panel on the HUDs of several peers in one simulated room and compares its rows
 * with the player properties each peer sees. Tests click or call the HUD inside Act, then step the
 * bed so that the change can travel through the room to the others. Right reads a player's right
 * as one particular peer knows it, and Row takes a panel line apart. The later tests cover peers
 * that must not get the panel: a guest, and a player who becomes master only after the HUD was
 * built.
 */
using Tidewrack.Engine.Objects;
using Tidewrack.Engine.UI;
using Tidewrack.Game.Hud;
using Tidewrack.Game.Tests.Support;
using Tidewrack.Rooms.Client;
using Tidewrack.Rooms.Protocol;
using static Tidewrack.Game.Tests.Support.WorldBed;

namespace Tidewrack.Game.Tests.Hud;

/// <summary>The master's panel of the other players' rights to build and to remove blocks.</summary>
public sealed class AdminPanelTests : IDisposable
{
    private readonly RoomBed _bed = RoomBed.ForGame();

    public void Dispose() => _bed.Dispose();

    private static PlayerUI HudOf(BedPeer peer) => peer.Runtime.Objects.FindComponent<PlayerUI>()!;

    /// <summary>
    /// Gives null when the observing peer does not know the player or the property is missing, so
    /// an unknown right fails both Assert.True and Assert.False instead of passing as withdrawn.
    /// </summary>
    private static bool? Right(BedPeer seenBy, BedPeer player, string right) =>
        seenBy.Session.Player(player.Session.LocalActor) is { } p && p.TryGet(right, out var v) ? v.AsBool() : null;

    /// <summary>
    /// Finds the parts by position: child 1 is the name, 2 the build indicator and 3 the remove
    /// indicator. Reordering a row's children breaks every test that uses this.
    /// </summary>
    private static (string Name, UiImage Build, UiImage Remove) Row(SceneObject row)
    {
        var children = row.Transform.Children;
        return (children[1].Object.Get<UiText>()!.Text, children[2].Object.Get<UiImage>()!, children[3].Object.Get<UiImage>()!);
    }

    [Fact]
    public void Only_the_master_has_the_button_and_its_panel_lists_every_other_player_in_the_rooms_order_with_their_rights()
    {
        var master = Master(_bed, storedWorld: null);
        var ola = Guest(_bed, "Ola", canBuild: false);
        // Ines keeps the default right to build and Ola the default for removing, so the colours
        // below also check that those defaults are granted and withdrawn.
        var ines = Guest(_bed, "Ines", canDestroy: true);
        var hud = HudOf(master);

        Assert.True(hud.adminPanelBtn!.ActiveSelf);
        Assert.False(HudOf(ola).adminPanelBtn!.ActiveSelf);
        master.Act(hud.ToggleAdmin);

        Assert.True(hud.adminPanel!.ActiveSelf);
        var rows = hud.playersList.Select(Row).ToList();
        Assert.Equal(["Ola", "Ines"], rows.Select(r => r.Name));
        Assert.Equal(PlayerUI.Withdrawn, rows[0].Build.Colour);
        Assert.Equal(PlayerUI.Withdrawn, rows[0].Remove.Colour);
        Assert.Equal(PlayerUI.Granted, rows[1].Build.Colour);
        Assert.Equal(PlayerUI.Granted, rows[1].Remove.Colour);
        Assert.False(hud.noPlayersText!.Object.ActiveSelf);
    }

    [Fact]
    public void Tapping_a_red_build_indicator_turns_it_green_and_gives_that_player_the_right_for_every_peer()
    {
        var master = Master(_bed, storedWorld: null);
        var ola = Guest(_bed, "Ola", canBuild: false);
        var ines = Guest(_bed, "Ines");
        var hud = HudOf(master);
        master.Act(hud.ToggleAdmin);
        var (_, build, _) = Row(hud.playersList[0]);

        master.Act(() => build.Object.Get<UiButton>()!.Click());

        // Checked before any step, so the indicator must change at the click itself and not wait
        // for the room's answer.
        Assert.Equal(PlayerUI.Granted, build.Colour);
        // The right has to arrive at the master, at the player concerned and at a bystander, each
        // reading its own copy of the properties.
        Assert.True(_bed.StepUntil(() => Right(ines, ola, "CanBuild") == true && Right(ola, ola, "CanBuild") == true && Right(master, ola, "CanBuild") == true));
        Assert.Equal(PlayerUI.Granted, Row(hud.playersList[0]).Build.Colour);
        Assert.Equal(PlayerUI.Withdrawn, Row(hud.playersList[0]).Remove.Colour);

        // Two taps before the room answers turn the right over twice.
        master.Act(() =>
        {
            Row(hud.playersList[0]).Remove.Object.Get<UiButton>()!.Click();
            Row(hud.playersList[0]).Remove.Object.Get<UiButton>()!.Click();
        });
        _bed.Step(0.3);
        Assert.False(Right(ines, ola, "CanDestroy"));
        Assert.Equal(PlayerUI.Withdrawn, Row(hud.playersList[0]).Remove.Colour);
    }

    [Fact]
    public void The_panel_follows_players_coming_and_going_and_says_when_nobody_else_is_there()
    {
        var master = Master(_bed, storedWorld: null);
        var hud = HudOf(master);
        master.Act(hud.ToggleAdmin);
        Assert.Empty(hud.playersList);
        Assert.True(hud.noPlayersText!.Object.ActiveSelf);

        var ola = Guest(_bed, "Ola");
        // The panel has stayed open since before Ola joined, so the new row comes from the join
        // and not from opening the panel.
        Assert.Equal("Ola", Row(Assert.Single(hud.playersList)).Name);

        ola.Act(ola.Session.LeaveRoom);
        Assert.True(_bed.StepUntil(() => hud.playersList.Count == 0));
        Assert.True(hud.noPlayersText.Object.ActiveSelf);
    }

    [Fact]
    public void A_player_who_is_not_the_master_opens_no_rights_panel_and_the_room_service_refuses_their_change_of_anothers_right()
    {
        var master = Master(_bed, storedWorld: null);
        var ola = Guest(_bed, "Ola");
        var ines = Guest(_bed, "Ines");
        var hud = HudOf(ola);

        // Calls both the toggle and the method that shows the panel, since a check in only one of
        // them would leave the other way open.
        ola.Act(hud.ToggleAdmin);
        ola.Act(hud.ShowAdminPanel);
        Assert.False(hud.adminPanel!.ActiveSelf);
        Assert.Empty(hud.playersList);

        var target = ines.Session.Player(ines.Session.LocalActor)!;
        // The guest's list has no rows to click, so the test makes an indicator of its own and
        // calls SetPlayerProperty directly, going past the closed panel.
        var indicator = Ui.Image(HudOf(ola).adminPanel!.Get<UiImage>()!, "Forged", UiPlace.Fill(), PlayerUI.Withdrawn);
        ola.Act(() => hud.SetPlayerProperty(ola.Session.Player(target.Actor)!, "CanBuild", indicator));
        _bed.Step(0.5);

        // Ines had the right from the start, and both the master and Ines herself must still see
        // it after half a second.
        Assert.True(Right(master, ines, "CanBuild"));
        Assert.True(Right(ines, ines, "CanBuild"));
    }

    [Fact]
    public void A_player_who_becomes_the_master_after_the_hud_started_has_no_rights_button_and_the_key_opens_nothing()
    {
        var late = _bed.AddPeer("Mira", Register);
        _bed.Connect(late);
        PlayerUI hud = null!;
        late.Act(() =>
        {
            // The HUD is created while the peer is connected but in no room yet. Becoming master
            // therefore happens after the HUD has started, the opposite order to the other tests.
            MediationManager.Create(late.Runtime);
            hud = PlayerHud.Create(late.Runtime).PlayerUI;
        });
        _bed.Step(0.2);
        Assert.False(hud.adminPanelBtn!.ActiveSelf);

        late.Act(() => late.Session.CreateRoom(new RoomOptions(RoomName, 5, BedPeer.Properties(("name", RoomName)), ["name"])));
        Assert.True(_bed.StepUntil(() => late.Session.IsMasterClient));
        _bed.Step(0.2);

        Assert.False(hud.adminPanelBtn.ActiveSelf);
        // The player really is the master by now, so being master is not enough for the toggle to
        // open the panel.
        late.Act(hud.ToggleAdmin);
        Assert.False(hud.adminPanel!.ActiveSelf);
        Assert.False(hud.IsOpen(HudPanel.Admin));
    }
}
