using System.Numerics;
using Tidewrack.Engine.Objects;
using Tidewrack.Engine.Physics;
using Tidewrack.Game.Inventory;
using Tidewrack.Game.Platform.Network;
using Tidewrack.Game.Player;
using Tidewrack.Game.Scene;
using Tidewrack.Game.Text;
using Tidewrack.Rooms.Protocol;

namespace Tidewrack.Game.Building;

/// <summary>
/// The building controller of this peer's player. In build mode a ghost of the chosen block follows the point the
/// camera looks at, snapped to its sort's grid, green where the block may stand; placing spends one item and asks the
/// master for the block. In remove mode the crowbar takes the block looked at away and gives half its costs back. It
/// also ends the player's stay in the room (the leave button).
/// </summary>
public sealed partial class Building : NetworkBehaviour, IBuildMode
{
    /// <summary>How far the placing ray and the removing ray reach from the camera.</summary>
    public const float PlaceReach = 10f;
    public const float RemoveReach = 15f;

    /// <summary>How long after the leave action the room is left (the master's save goes out first).</summary>
    public const float LeaveDelay = 1.2f;

    public BuildingObjects? currentObject;
    public Vector3 currentPosition;
    public Vector3 currentRotation;
    public Transform? currentPreview;
    public RayHit hit;
    public Vector3 offset;
    public float gridSize = BuildGrid.Cell;
    public int currentIndex;
    public Transform? raftHolder;
    public IRaftAuthority? gameManager;

    // Authored with the scene.
    public CharacterProperties? characterProperties;
    public Inventory.Inventory? inventory;
    public Transform? cam;
    public LayerMask layer = LayerMask.Of(GameLayers.Default);
    public LayerMask layerRemove = LayerMask.Of(GameLayers.Default);
    public List<BuildingObjects> buildingElements = BuildingObjects.All(BlockCatalogue.Shipped.Records);

    private MessageFeedState _feed = new();
    private LocalizationTable? _texts;

    public bool IsBuilding
    {
        get => characterProperties?.isBuilding ?? false;
        set => Properties.isBuilding = value;
    }

    public bool IsRemoving
    {
        get => characterProperties?.isRemoving ?? false;
        set => Properties.isRemoving = value;
    }

    /// <summary>The master may always; another player while the room lets them ("CanBuild").</summary>
    public bool CanBuild => Network.IsMasterClient || Holds("CanBuild");

    /// <summary>The master may always; another player while the room lets them ("CanDestroy").</summary>
    public bool CanDestroy => Network.IsMasterClient || Holds("CanDestroy");

    /// <summary>The ghost's verdict: may the chosen block stand where it is?</summary>
    /// <summary>Blocks this player has laid since the game started (paid for and sent to the master).</summary>
    public int BlocksPlaced { get; private set; }

    public bool GhostIsBuildable => currentPreview?.Object.Get<PreviewObject>() is { IsBuildiable: true };

    private CharacterProperties Properties => characterProperties ??= CharacterProperties.Of(Runtime);

    protected override void Wake()
    {
        characterProperties ??= CharacterProperties.Of(Runtime);
        _feed = MessageFeedState.Of(Runtime);
        _texts = LocalizationTable.Of(Runtime);
        raftHolder = Runtime.Objects.FindWithTag("Raft")?.Transform;
        gameManager = Runtime.Objects.FindWithTag("GameController")?.Get<IRaftAuthority>();
        if (gameManager is not null)
        {
            gameManager.BlockRefused += GiveBack;
        }
    }

    protected override void Begin()
    {
        currentIndex = 0;
        currentObject = buildingElements.Count > 0 ? buildingElements[0] : null;
        IsBuilding = false;
        IsRemoving = false;
    }

    protected override void OnDestroyed()
    {
        if (gameManager is not null)
        {
            gameManager.BlockRefused -= GiveBack;
        }
    }

    protected override void Tick()
    {
        if (IsBuilding)
        {
            if (currentPreview is null || currentPreview.Object.IsDestroyed)
            {
                currentPreview = null;
                if (Network.InRoom && buildingElements.Count > 0)
                {
                    ChangeCurrentBuilding(0);
                }
                return;
            }
            StartPreview();
        }
        else if (currentPreview is not null)
        {
            DestroyGhost();
        }
    }

    /// <summary>The inventory chose a buildable item: build mode with its block (of several of that name, the last).</summary>
    public void SelectBuild(string name)
    {
        for (var i = 0; i < buildingElements.Count; i++)
        {
            if (buildingElements[i].name == name)
            {
                ChangeCurrentBuilding(i);
                IsBuilding = true;
            }
        }
    }

    /// <summary>Chooses the block <paramref name="current"/> of the catalogue and puts its ghost where the last one was.</summary>
    public void ChangeCurrentBuilding(int current)
    {
        if (current < 0 || current >= buildingElements.Count)
        {
            return;
        }
        currentIndex = current;
        currentObject = buildingElements[current];
        DestroyGhost();
        var ghost = Network.Instantiate(PreviewTemplates.Prefix + currentObject.preview, currentPosition, GameManagerRotation(currentRotation));
        if (ghost is null)
        {
            return;
        }
        ghost.Transform.SetParent(raftHolder, keepWorldPose: false);
        ghost.Transform.LocalPosition = currentPosition;
        ghost.Transform.LocalEulerAngles = currentRotation;
        currentPreview = ghost.Transform;
    }

    /// <summary>The rotate button: a quarter turn, 0 after 270.</summary>
    public void RotateClick()
    {
        currentRotation.Y = BuildGrid.NextTurn(currentRotation.Y);
        if (currentPreview is not null)
        {
            currentPreview.LocalEulerAngles = currentRotation;
        }
    }

    /// <summary>Puts the ghost where the camera looks, on the grid of the chosen block's sort.</summary>
    public void StartPreview()
    {
        if (Aim() is not { } aim)
        {
            return;
        }

        // Small things are set down on top of something: aimed at the side of a block, the ghost stays where it was.
        if (currentObject?.sort is ObjectSorts.normal or ObjectSorts.decoration && aim.Normal.Y < 0.5f)
        {
            return;
        }
        ShowPreview(aim.Point);
    }

    /// <summary>Snaps the ghost to the grid point nearest <paramref name="point"/> (world space).</summary>
    public void ShowPreview(Vector3 point)
    {
        if (currentObject is null)
        {
            return;
        }
        var local = raftHolder?.InverseTransformPoint(point) ?? point;
        (offset, gridSize) = BuildGrid.Of(currentObject.sort, currentRotation.Y);
        currentPosition = BuildGrid.Snap(local, currentObject.sort, currentRotation.Y);
        if (currentPreview is not null)
        {
            currentPreview.LocalPosition = currentPosition;
            currentPreview.LocalEulerAngles = currentRotation;
            if (currentPreview.Object.Get<PreviewObject>() is { } preview)
            {
                preview.wouldBeRefused = WouldBeRefused(currentPosition);
            }
        }
    }

    /// <summary>
    /// Whether the master would refuse the chosen block at <paramref name="at"/>: too far from the raft, or into a
    /// block already there (the ghost is red then, rather than the item coming back with a refusal). Worked out again
    /// only when the ghost moves to another place, turn or block.
    /// </summary>
    private bool WouldBeRefused(Vector3 at)
    {
        var key = (at, currentRotation.Y, currentIndex, RaftSize());
        if (key == _crowdingOf)
        {
            return _crowded;
        }
        _crowdingOf = key;
        _crowded = raftHolder is not null && currentObject is not null && BlockCatalogue.Shipped.TryGet(currentObject.name, out var block)
            && BlockFootprint.Crowding(block, at, currentRotation, SeenBlocks(raftHolder)) is not null;
        return _crowded;
    }

    private (Vector3, float, int, int) _crowdingOf = (new Vector3(float.NaN), 0f, -1, -1);
    private bool _crowded;

    /// <summary>How many objects the raft holder and its separate blocks hold: it changes when a block comes or goes.</summary>
    private int RaftSize() => raftHolder is null ? 0 : raftHolder.ChildCount + (raftHolder.ChildCount > 0 ? raftHolder.GetChild(0).ChildCount : 0);

    /// <summary>The blocks of the raft this peer sees, with their catalogue records, places and turns.</summary>
    private static IEnumerable<(BlockRecord, Vector3, Vector3)> SeenBlocks(Transform raft)
    {
        foreach (var block in RaftBlocks(raft))
        {
            var template = block.Object.Get<NetworkIdentity>()?.TemplateName;
            if (template is not null && template.StartsWith("Prefabs/", StringComparison.Ordinal)
                && BlockCatalogue.Shipped.TryGet(template["Prefabs/".Length..], out var record) && !block.Object.IsDestroyed)
            {
                yield return (record, block.LocalPosition, block.LocalEulerAngles);
            }
        }
    }

    /// <summary>The placed blocks under the raft holder: the separate static ones and those with behaviour.</summary>
    private static IEnumerable<Transform> RaftBlocks(Transform raft)
    {
        for (var i = 0; i < raft.ChildCount; i++)
        {
            var child = raft.GetChild(i);
            if (i == 0)
            {
                foreach (var block in child.Children)
                {
                    yield return block;
                }
            }
            else if (child.Object.Get<IPlacedBlock>() is not null)
            {
                yield return child;
            }
        }
    }

    /// <summary>
    /// Where the camera looks: the raft or anything solid within reach, or the sea's surface (the plane y = 0) when
    /// that is nearer; null when neither is within reach or the ray meets the player's own character.
    /// </summary>
    private (Vector3 Point, Vector3 Normal)? Aim()
    {
        var eye = cam ??= MainCamera.Find(Runtime)?.Transform;
        if (eye is null || eye.Object.IsDestroyed)
        {
            cam = null;
            return null;
        }
        var origin = eye.Position;
        var direction = eye.Forward;
        var reach = PlaceReach;
        (Vector3, Vector3)? aim = null;
        if (Runtime.Physics.RayCast(origin, direction, PlaceReach, layer, out hit))
        {
            if (IsOwnCharacter(hit.Object))
            {
                return null;
            }
            aim = (hit.Point, hit.Normal);
            reach = hit.Distance;
        }
        if (direction.Y < -1e-4f && origin.Y > 0f)
        {
            var t = -origin.Y / direction.Y;
            if (t < reach)
            {
                aim = (origin + (direction * t), Vector3.UnitY);
            }
        }
        return aim;
    }

    private bool IsOwnCharacter(SceneObject obj) =>
        PlayerStatics.Of(Runtime).LocalPlayer is { } own && (obj == own || obj.Transform.IsChildOf(own.Transform));

    private void DestroyGhost()
    {
        if (currentPreview is { } ghost && !ghost.Object.IsDestroyed)
        {
            Network.Destroy(ghost.Object);
        }
        currentPreview = null;
    }

    /// <summary>The local player's right as the room has it now (the master may have changed it since the lobby).</summary>
    private bool Holds(string right) =>
        Network.LocalPlayer is { } player && player.TryGet(right, out var value) && value.Type == NetValueType.Bool && value.AsBool();

    private static Quaternion GameManagerRotation(Vector3 euler) => Engine.Maths.EulerAngles.ToQuaternion(euler);

    private string Text(string key) => _texts?.GetText(key) ?? key;
}
