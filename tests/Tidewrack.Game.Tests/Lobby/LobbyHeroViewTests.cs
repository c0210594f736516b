/*
 * Checks where the lobby camera ends up and whether the heroes can be seen past the menus at
 * several screen sizes. Open starts a peer, sets its screen and stored hero, and then loads the
 * lobby scene. The tests step the bed long enough for the blend to settle, then project points of
 * the hero models to the screen and compare them with the menus' rectangles. Screen Y grows
 * downward throughout, so a head has a smaller Y than the feet.
 */
using System.Numerics;
using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.Geometry;
using Tidewrack.Engine.UI;
using Tidewrack.Game.Content.Animation;
using Tidewrack.Game.Lobby;
using Tidewrack.Game.Tests.Support;

namespace Tidewrack.Game.Tests.Lobby;

/// <summary>The hero view: the animator's "Blend" moves the camera, and the chosen hero stands clear of the menus.</summary>
public sealed class LobbyHeroViewTests : IDisposable
{
    private readonly RoomBed _bed = RoomBed.ForGame();

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// The size and the stored hero are set before the scene loads, so the lobby is built with
    /// them. A null storedHero leaves the setting unwritten, which is the state of a first start.
    /// </summary>
    private (BedPeer Peer, LobbyManager Lobby) Open(int width, int height, int? storedHero)
    {
        var peer = _bed.AddPeer("Mira", r => r.Scenes.Register(LobbyScene.Name, x => LobbyScene.Build(x)));
        peer.Runtime.Screen.Resize(width, height);
        if (storedHero is { } hero)
        {
            peer.Runtime.Settings.SetInt(LobbyManager.HeroKey, hero);
        }

        peer.Runtime.Scenes.LoadNow(LobbyScene.Name);
        return (peer, peer.Runtime.Objects.FindComponent<LobbyManager>()!);
    }

    /// <summary>
    /// Hero 0 blends to -1 and hero 1 to 1. A number with no hero behind it, such as 7, leaves the
    /// blend in the middle at 0.
    /// </summary>
    [Theory]
    [InlineData(0, -1f)]
    [InlineData(1, 1f)]
    [InlineData(7, 0f)]
    public void Choosing_a_hero_blends_the_animators_parameter_toward_its_end_and_the_camera_follows(int hero, float end)
    {
        var (peer, lobby) = Open(1280, 720, storedHero: null);
        _bed.Step();
        var camera = peer.Runtime.Objects.FindComponent<Camera>()!;
        var before = camera.Transform.Position;

        peer.Act(() => lobby.ShowHero(hero));
        _bed.Step(0.25);
        // A quarter of a second in, the value must be under way. Outside 0.2 to 0.8 it would have
        // jumped to its end or hardly moved.
        var halfway = lobby.heroAnimator!.GetFloat(LobbyManager.BlendParameter);
        _bed.Step(4);

        Assert.Equal(end, lobby.heroAnimator.GetFloat(LobbyManager.BlendParameter), 2);
        Assert.Equal(lobby.currCameraPosition, lobby.heroAnimator.GetFloat(LobbyManager.BlendParameter));
        // With an end of 0 the blend does not leave its starting value, so there is no movement or
        // side to check.
        if (end != 0f)
        {
            Assert.InRange(MathF.Abs(halfway), 0.2f, 0.8f);
            Assert.True(Vector3.Distance(before, camera.Transform.Position) > 1f);
            Assert.Equal(MathF.Sign(end), MathF.Sign(camera.Transform.Position.X));
        }
    }

    [Theory]
    [InlineData(1280, 720, 1, false)]
    [InlineData(1280, 720, 1, true)]
    [InlineData(1280, 720, 0, true)]
    [InlineData(1920, 1080, 1, true)]
    [InlineData(1024, 768, 0, true)]
    [InlineData(2560, 1080, 1, true)]
    [InlineData(960, 720, 1, false)]
    public void The_chosen_hero_stands_whole_on_screen_beside_the_menu_and_the_open_room_panel(int width, int height, int hero, bool roomsOpen)
    {
        var (peer, lobby) = Open(width, height, storedHero: hero);
        var rooms = peer.Runtime.Objects.All.First(o => o.Name == "RoomsPanel");
        peer.Act(() => rooms.SetActive(roomsOpen));
        // Four seconds let the blend toward the stored hero finish before anything is projected.
        _bed.Step(4);

        var camera = peer.Runtime.Objects.FindComponent<Camera>()!;
        var model = peer.Runtime.Objects.FindByName(hero == 1 ? "Man" : "Woman")!;
        var menu = lobby.navigationMenu!.Get<UiRect>()!.ScreenRect;
        var panel = rooms.Get<UiRect>()!.ScreenRect;
        Assert.True(lobby.navigationMenu.ActiveInHierarchy);

        // Heights in the model's own space, from just above the feet to the head, so the whole
        // figure is tested and not only its origin.
        foreach (var height01 in new[] { 0.05f, 0.9f, 1.75f })
        {
            var at = camera.WorldToScreen(model.Transform.TransformPoint(new Vector3(0f, height01, 0f)), peer.Runtime.Screen);
            // A point behind the camera can still project to coordinates within the screen, so
            // depth is checked first.
            Assert.True(at.Z > 0f);
            // The free strip starts at the menu's right edge and ends at the room panel if it is
            // open, otherwise at the screen edge.
            Assert.InRange(at.X, menu.Right, roomsOpen ? panel.Left : width);
            Assert.InRange(at.Y, 0f, height);
        }
    }

    [Fact]
    public void On_the_first_start_both_heroes_stand_above_the_hero_choice()
    {
        var (peer, lobby) = Open(1280, 720, storedHero: null);
        _bed.Step(4);

        var camera = peer.Runtime.Objects.FindComponent<Camera>()!;
        var choice = lobby.heroSelectionMenu!.Get<UiRect>()!.ScreenRect;
        // No hero is stored, so the blend rests at 0, the view that has to hold both models.
        Assert.Equal(0f, lobby.heroAnimator!.GetFloat(HeroViewAnimation.Blend));
        foreach (var name in new[] { "Woman", "Man" })
        {
            var model = peer.Runtime.Objects.FindByName(name)!;
            var feet = camera.WorldToScreen(model.Transform.Position, peer.Runtime.Screen);
            var head = camera.WorldToScreen(model.Transform.TransformPoint(new Vector3(0f, 1.75f, 0f)), peer.Runtime.Screen);
            // The feet must be below the head and still above the top edge of the choice menu.
            Assert.InRange(feet.Y, head.Y, choice.Top);
            Assert.InRange(head.Y, 0f, choice.Top);
            Assert.True(new RectF(0, 0, 1280, 720).Contains(new Vector2(feet.X, feet.Y)), $"{name}'s feet at {feet}");
        }
    }
}
