using System.Collections;
using System.Globalization;
using System.Numerics;
using Tidewrack.Engine.Core;
using Tidewrack.Engine.Maths;
using Tidewrack.Engine.Objects;
using Tidewrack.Engine.Routines;
using Tidewrack.Game.Building;
using Tidewrack.Game.Platform.Network;
using Tidewrack.Game.Player;
using Tidewrack.Game.Scene;
using Tidewrack.Game.Sea;
using Tidewrack.Game.Sharks;
using Tidewrack.Game.Text;
using Tidewrack.Rooms.Client;
using Tidewrack.Rooms.Protocol;
using Tidewrack.Rooms.Protocol.Messages;

namespace Tidewrack.Game.World;

/// <summary>
/// The world manager of the game scene, on the object tagged "GameController". On every peer it spawns the local
/// player's character once the raft stands; on the room's master it is the world authority: it rebuilds the owner's raft from the world
/// record, spawns the debris, creates and destroys every placed block on request and keeps the record in step.
/// </summary>
public sealed partial class GameManager : NetworkBehaviour, INetworkCallbacks, IRaftBuilder, IRaftAuthority, IRaftBites
{
    public const string LobbyScene = "lobby";
    public const string BlockTemplatePrefix = "Prefabs/";
    public const string DebrisTemplatePrefix = DebrisRecord.TemplatePrefix;

    /// <summary>The temporary copy of a block a peer places is put on this layer.</summary>
    public const int TemporaryCopyLayer = GameLayers.TemporaryCopy;

    /// <summary>Squared distance within which a record entry is at the removed block's place (the float just below 1e-10).</summary>
    public const float SamePlaceSquared = 9.9999994e-11f;

    // Authored with the scene.
    public string? playerPrefab;
    public string[] items = [];
    public float spawnTimer = 25f;
    public CharacterProperties? characterProperties;

    /// <summary>The zone around the raft where a player becomes the shark's target; given the shark on the master.</summary>
    public PlayerTarget? playerTarget;

    /// <summary>How long the master waits for the world record read ahead in the lobby before it gives up and leaves.</summary>
    public float worldReadPatience = 30f;

    // Run-time state.
    public string masterId = "";
    public string roomName = "";
    public MeshCombine? combine;
    public Transform? raftHolder;
    public Data sv = new();

    // The record entry of each block this peer created as the authority, by network id.
    private readonly Dictionary<int, Info> _blockEntries = [];
    private readonly Dictionary<string, string> _templateNames = new(StringComparer.Ordinal);

    // The copy of an unreadable stored record, on its way or failed: until it is stored, nothing replaces the record.
    private Task? _unreadableKept;

    /// <summary>The runtime's world manager, for tests and the HUD.</summary>
    public bool WorldReady { get; private set; }

    // The live placed blocks (the static craftedItems), paired by index with sv.builds.
    private CraftedItemList _crafted = new();

    private List<CraftedItem?> Crafted => _crafted.Items;

    // Where the record is read and stored, and this peer's local player, taken at wake.
    private IWorldStore _store = null!;
    private PlayerStatics _players = null!;

    // The texts, the message feed and the lobby's notice, taken at wake.
    private LocalizationTable _texts = null!;
    private MessageFeedState _feed = null!;
    private LobbyNotice _notice = null!;

    protected override void Wake()
    {
        WorldAuthority.Of(Runtime).Manager = this;
        _crafted = CraftedItemList.Of(Runtime);
        _store = WorldStore.Of(Runtime);
        _players = PlayerStatics.Of(Runtime);
        _texts = LocalizationTable.Of(Runtime);
        _feed = MessageFeedState.Of(Runtime);
        _notice = LobbyNotice.Of(Runtime);
        raftHolder = Runtime.Objects.FindWithTag("Raft")?.Transform;
        var room = Network.CurrentRoom;
        masterId = Text(room?.Properties, "map");
        roomName = Text(room?.Properties, "name");
        combine = raftHolder?.Object.Get<MeshCombine>();
    }

    public const string RaftUnreadKey = "RAFTUNREAD";

    // Whether this peer was the room's master: once the room is gone, the session no longer says.
    private bool _wasMaster;

    protected override void Begin()
    {
        _wasMaster = Network.IsMasterClient;
        _crafted.Items = [];
        if (!Network.IsMasterClient)
        {
            WorldReady = true;
            if (MastersCharacterArrived())
            {
                SpawnOnTheRaft();
            }
            else
            {
                StartRoutine(SpawnOnceTheRaftArrived(), "SpawnOnceTheRaftArrived");
            }
            return;
        }
        StartRoutine(LoadWorld(), "LoadWorld");
    }

    /// <summary>
    /// The character comes once there is a raft to stand on: the restore puts it on the deck (or where it was saved)
    /// at once, and before the raft is built it would fall through into the sea.
    /// </summary>
    private void SpawnOnTheRaft()
    {
        if (playerPrefab is not null)
        {
            SpawnPlayer(playerPrefab);
        }
    }

    /// <summary>
    /// A guest's raft is the master's: the master creates its own character only once its raft is built, and every
    /// peer gets the room's objects in the order they were made, so when the master's character is here, so is the
    /// raft. Usually it came with the room before this scene began, and the guest comes in at once. A master that never
    /// gets there leaves the room; the guest comes in anyway after the same patience.
    /// </summary>
    private IEnumerator SpawnOnceTheRaftArrived()
    {
        var waited = 0f;
        while (!MastersCharacterArrived() && waited < worldReadPatience)
        {
            yield return Wait.NextFrame;
            waited += Runtime.Clock.FrameTime;
        }
        // The blocks that came with it join the raft holder at the end of their frame.
        yield return Wait.NextFrame;
        if (Network.InRoom && !Network.IsLeavingRoom)
        {
            SpawnOnTheRaft();
        }
    }

    private bool MastersCharacterArrived()
    {
        if (Network.CurrentRoom is not { } room || playerPrefab is null)
        {
            return false;
        }
        foreach (var view in Network.Views.Values)
        {
            if (view.Owner == room.MasterActor && view.TemplateName == playerPrefab && !view.Object.IsDestroyed)
            {
                return true;
            }
        }
        return false;
    }

    protected override void Tick()
    {
        if (raftHolder is null || raftHolder.ChildCount < 2)
        {
            return;
        }
        var separate = raftHolder.GetChild(0).Object;
        var combined = raftHolder.GetChild(1).Object;

        // Another player's remove mode reaches this peer through their character's stream.
        if (characterProperties?.isRemoving == true || PlayerController.AnyoneElseRemoving(Runtime))
        {
            if (separate.ActiveSelf)
            {
                return;
            }
            separate.SetActive(true);
            combined.SetActive(false);
        }
        else
        {
            if (!separate.ActiveSelf)
            {
                return;
            }
            // Placements and removals were merged as they came: this only catches what changed without a word.
            combine?.Refresh();
            combined.SetActive(true);
            separate.SetActive(false);
        }
    }

    protected override void AppQuit() => SaveData();

    void INetworkCallbacks.OnLeftRoom()
    {
        // The lobby tells the player why they are back, unless they left themselves.
        if (WhyLeft() is { } key)
        {
            _notice.Text ??= _texts.GetText(key);
        }
        Runtime.Scenes.Load(LobbyScene);
    }

    /// <summary>The text key of why the room was left, or null when the player asked to leave.</summary>
    private string? WhyLeft()
    {
        var wasMaster = _wasMaster;
        return Network.LastLeaveReason switch
        {
            LeaveReason.MasterLeft => HostLeftKey,
            // A host's game that stops takes the room service it hosts along: its guests time out or are told it stops.
            LeaveReason.Disconnected when !wasMaster && Network.LastCloseReason is CloseReason.TimedOut or CloseReason.ServerStopping or CloseReason.Unreachable => HostLeftKey,
            LeaveReason.Disconnected when Network.LastCloseReason != CloseReason.ClosedLocally => ConnectionLostKey,
            _ => null,
        };
    }

    public const string HostLeftKey = "HOSTLEFT";
    public const string ConnectionLostKey = "CONNLOST";
    public const string PlayerJoinedKey = "PLAYERJOINED";
    public const string PlayerLeftKey = "PLAYERLEFT";

    void INetworkCallbacks.OnPlayerEnteredRoom(RoomPlayer player) => Announce(PlayerJoinedKey, player);

    void INetworkCallbacks.OnPlayerLeftRoom(RoomPlayer player) => Announce(PlayerLeftKey, player);

    /// <summary>A feed line for everyone in the room: who came aboard, who left.</summary>
    private void Announce(string key, RoomPlayer player)
    {
        // A name is shown as typed, never read as text styling.
        var name = player.Nickname.Replace('<', '‹').Replace('>', '›');
        _feed.Add(string.Format(CultureInfo.InvariantCulture, _texts.GetText(key), name));
    }

    /// <summary>Creates the local character, and on the master the shark and the debris routine.</summary>
    public void SpawnPlayer(string template)
    {
        if (_players.LocalPlayer is not null)
        {
            return;
        }
        // Each player at a place of their own until the inventory puts the character where it was saved.
        Network.Instantiate(template, SpawnPoints.For(Network.CurrentRoom), SpawnPoints.Facing);
        if (!Network.IsMasterClient)
        {
            return;
        }
        if (Runtime.Templates.Contains(Shark.TemplateName)
            && Network.Instantiate(Shark.TemplateName, Vector3.Zero, Quaternion.Identity)?.Get<Shark>() is { } shark
            && playerTarget is not null)
        {
            playerTarget.SharkScript = shark;
        }
        StartRoutine(SpawnItems(), "SpawnItems");
    }

    /// <summary>Debris near the raft: the first piece at once, then one every <see cref="spawnTimer"/> seconds.</summary>
    private IEnumerator SpawnItems()
    {
        while (true)
        {
            if (items.Length > 0)
            {
                var k = Runtime.Random.Range(0, items.Length);
                var origin = Transform.Position;
                var a = Runtime.Random.Range(-8, 8);
                var b = Runtime.Random.Range(-8, 8);
                Network.Instantiate(DebrisTemplatePrefix + items[k], new Vector3(origin.X + a, -0.5f, origin.Z + b), Quaternion.Identity);
            }
            yield return Wait.Seconds(spawnTimer);
        }
    }

    /// <summary>
    /// Rebuilds the owner's raft from the record read ahead in the lobby. The game waits for that read rather than
    /// taking "not read yet" for "no world": a new world stored then would replace the real one.
    /// </summary>
    private IEnumerator LoadWorld()
    {
        var store = _store;
        var held = store.Load(masterId);
        var waited = 0f;
        var sinceAsked = 0f;
        while (held is null)
        {
            if (waited >= worldReadPatience)
            {
                Runtime.Log.Error("The raft could not be read from the database; leaving the room without touching it.");
                _notice.Text = _texts.GetText(RaftUnreadKey);
                Network.LeaveRoom();
                yield break;
            }
            yield return Wait.NextFrame;
            waited += Runtime.Clock.FrameTime;
            sinceAsked += Runtime.Clock.FrameTime;
            if (sinceAsked >= 5f)
            {
                sinceAsked = 0f;
                store.Load(masterId);
            }
            held = store.Peek(masterId);
        }

        if (!RebuildRaft(held.Json, store))
        {
            sv = NewWorld(roomName);
            if (held.Json is null)
            {
                store.Save(masterId, WorldRecordJson.Write(sv));
            }
            else
            {
                // Something is stored but it is no world record: it is copied aside before the new world may replace it.
                Runtime.Log.Error($"The stored raft could not be read; a new raft is played, and saved once a copy of the stored one is kept under players/{masterId}/unreadableMaps.");
                _unreadableKept = store.KeepUnreadable(masterId, held.Json);
            }
            foreach (var entry in sv.builds)
            {
                Remember(InstantiateBuilds(entry.name, ToVector(entry.position), ToVector(entry.rotation), 0f, false, 0, ""), entry);
            }

            // The raft view may have been combined (empty) while the read was awaited: the new blocks join it now.
            combine?.Combine();
        }
        store.SaveLastDate(masterId);
        WorldReady = true;
        SpawnOnTheRaft();
        if (_unreadableKept is not { } kept)
        {
            yield break;
        }
        while (!kept.IsCompleted)
        {
            yield return Wait.NextFrame;
        }
        if (!kept.IsCompletedSuccessfully)
        {
            Runtime.Log.Error("The copy of the unreadable raft could not be stored; this game's raft is not saved, so the stored one stays as it is.");
            yield break;
        }
        _unreadableKept = null;
        SaveData();
    }

    /// <summary>
    /// Builds the raft of a stored record: every entry's block in order, then the static ones combined. False (and
    /// nothing built) when the text is no world record.
    /// </summary>
    internal bool RebuildRaft(string? json, IWorldStore store)
    {
        var record = WorldRecordJson.Read(json);
        if (record is null)
        {
            return false;
        }
        sv = record;
        if (sv.name != roomName)
        {
            sv.name = roomName;
            store.SaveRoomName(masterId, roomName);
        }
        Crafted.Capacity = Math.Max(Crafted.Capacity, sv.builds.Count);
        _blockEntries.EnsureCapacity(sv.builds.Count);
        foreach (var entry in sv.builds.ToList())
        {
            Rebuild(entry);
        }
        combine?.Combine();
        return true;
    }

    /// <summary>While a stored record that could not be read is being copied aside (or could not be), nothing is saved over it.</summary>
    private bool SavingHeldBack => _unreadableKept is not null;

    /// <summary>The world of a player who has none yet: two floor blocks.</summary>
    public static Data NewWorld(string roomName) => new()
    {
        name = roomName,
        builds =
        [
            new Info { name = "Floor", position = [0f, 0f, 2f], rotation = [0f, 0f, 0f] },
            new Info { name = "Floor", position = [2f, 0f, 2f], rotation = [0f, 0f, 0f] },
        ],
    };

    /// <summary>An entry that cannot be built (damaged, or a block this game lacks) keeps its place in the record.</summary>
    private void Rebuild(Info entry)
    {
        if (entry.IsDamaged || !IsBlockName(entry.name))
        {
            Runtime.Log.Warning($"A raft block of the record could not be built ({(entry.IsDamaged ? "damaged entry" : "no block '" + entry.name + "'")}); it is kept as it was.");
            Crafted.Add(null);
            return;
        }
        var block = InstantiateBuilds(entry.name, ToVector(entry.position), ToVector(entry.rotation), entry.someFloat, entry.someBool, entry.someInt, entry.someStr);
        if (block is null)
        {
            Crafted.Add(null);
        }
        Remember(block, entry);
    }

    private static string Text(IReadOnlyDictionary<string, NetValue>? properties, string key) =>
        properties is not null && properties.TryGetValue(key, out var value) && value.Type == NetValueType.String ? value.AsString() : "";

    internal static Vector3 ToVector(float[] values) => new(values[0], values[1], values[2]);

    internal static float[] ToArray(Vector3 v) => [v.X, v.Y, v.Z];

    internal static Quaternion Rotation(Vector3 eulerDegrees) => EulerAngles.ToQuaternion(eulerDegrees);

    private bool IsBlockName(string name) =>
        name.Length > 0 && !name.Contains('/', StringComparison.Ordinal) && Runtime.Templates.Contains(TemplateOf(name));

    /// <summary>"Prefabs/" and the block's name, made once per name (a rebuild asks for it twice a block).</summary>
    private string TemplateOf(string name)
    {
        if (!_templateNames.TryGetValue(name, out var template))
        {
            template = BlockTemplatePrefix + name;
            _templateNames[name] = template;
        }
        return template;
    }
}
