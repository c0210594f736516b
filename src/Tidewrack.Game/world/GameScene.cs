using System.Numerics;
using Tidewrack.Engine.Core;
using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.Physics;
using Tidewrack.Engine.UI;
using Tidewrack.Game.Building;
using Tidewrack.Game.Hud;
using Tidewrack.Game.Platform.Network;
using Tidewrack.Game.Player;
using Tidewrack.Game.Scene;
using Tidewrack.Game.Sea;
using Tidewrack.Game.Sharks;
using Tidewrack.Game.Stations;
using Tidewrack.Game.Text;

namespace Tidewrack.Game.World;

/// <summary>
/// Builds the scene "game": the sea, the raft holder (tagged "Raft", its combiner, the separate blocks as child 0 and
/// the combined meshes as child 1), the world manager on the object tagged "GameController" with its fixed network
/// id, the chat's relay, building for the local player, and a button back to the lobby.
/// </summary>
public static class GameScene
{
    public const string Name = "game";

    /// <summary>The network id of the world manager's object, the same on every peer.</summary>
    public const int GameControllerId = 1;

    /// <summary>The character's template.</summary>
    public const string PlayerTemplate = "Player";

    public static void Build(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        MediationManager.Create(runtime);
        var camera = SeaView.Build(runtime);
        camera.Target = new Vector3(1f, 0.2f, 2f);
        camera.Distance = 18f;
        camera.Pitch = 24f;
        camera.Yaw = -30f;
        camera.Object.Tag = PlayerSetup.SceneCameraTag;
        SeaScenery.Build(runtime);
        var hud = PlayerHud.Create(runtime);

        var raft = runtime.CreateObject("Raft");
        raft.Tag = "Raft";
        var combine = raft.Add(new MeshCombine());
        combine.sourceGO = runtime.CreateObject("Blocks", raft.Transform);
        combine.resultGO = runtime.CreateObject("CombinedMeshes", raft.Transform);

        var controller = runtime.CreateObject("GameController");
        controller.Tag = "GameController";
        controller.Add(new NetworkIdentity { sceneId = GameControllerId });
        var world = controller.Add(new GameManager
        {
            playerPrefab = PlayerTemplate,
            items = DebrisCatalogue.SpawnList(DebrisCatalogue.Shipped),
            characterProperties = CharacterProperties.Of(runtime),
            playerTarget = SharkZone(runtime),
        });
        controller.Add(new ChatManager());
        controller.Add(new DaySky());
        controller.Add(new DebrisDebugKeys());

        // Building acts for the local player: the inventory's blocks, the camera's aim, the world's master.
        var building = controller.Add(new Building.Building { inventory = hud.Inventory, characterProperties = CharacterProperties.Of(runtime) });
        controller.Add(new BuildingKeys { building = building });
        controller.Add(new Inventory.ToolKitKey { inventory = hud.Inventory });
        hud.Inventory.building = building;
        BuildingHud.Create(hud.Hud, building);
        ChestPanel.Create(runtime, hud.Inventory, hud.PlayerUI);
        ToolAim.Create(hud.Hud, hud.PlayerUI, building);

        BuildHud(runtime, building);
    }

    /// <summary>How far around the raft, and how deep, a swimmer becomes the shark's target; a player on the deck does not.</summary>
    public static readonly Vector3 SharkZoneSize = new(60f, 2.4f, 60f);

    /// <summary>The water around the raft where a player becomes the shark's target.</summary>
    private static PlayerTarget SharkZone(GameRuntime runtime)
    {
        var zone = runtime.CreateObject("PlayerTarget");
        zone.Layer = GameLayers.Shark;
        zone.Transform.Position = new Vector3(1f, -SharkZoneSize.Y / 2f, 2f);
        zone.Add(new ColliderBox { Size = SharkZoneSize, IsTrigger = true });
        return zone.Add(new PlayerTarget());
    }

    private static void BuildHud(GameRuntime runtime, Building.Building building)
    {
        var canvas = Ui.Canvas(runtime, "GameHud");
        canvas.ScaleMode = UiScaleMode.FitInside;
        var leave = Ui.Button(canvas, "Leave", " ", UiPlace.At(UiAnchor.TopRight, -24, 24, 180, 52), Colour.FromBytes(20, 60, 84));
        canvas.Object.Add(new LanguageLabels()).Add(leave.Label!, "BACKBTN");

        // The leave action: the master saves first; leaving loads the lobby.
        leave.Clicked.Add(building.LeaveGame);
        BuildMenu(runtime, building.LeaveGame);
    }

    /// <summary>The menu Escape opens, over everything else of the game's screen.</summary>
    private static GameMenu BuildMenu(GameRuntime runtime, Action leaveRoom) => GameMenu.Create(runtime, leaveRoom);

    /// <summary>The menu draws over the HUD and the controls.</summary>
    public const int MenuOrder = GameMenu.Order;
}
