using System.Numerics;
using Tidewrack.Engine.Objects;
using Tidewrack.Game.Building;
using Tidewrack.Game.Platform.Network;
using Tidewrack.Game.Sharks;
using Tidewrack.Rooms.Protocol;

namespace Tidewrack.Game.World;

/// <summary>Placing, recording, removing and saving blocks: every change to the raft goes through the master.</summary>
public sealed partial class GameManager
{
    public const string InstantiateBlockCall = "RpcInstantiateBlock";
    public const string InstantiateBlockClientCall = "RpcInstantiateBlockClient";
    public const string RemoveBlockCall = "RpcRemoveBlock";
    public const string BlockRefusedCall = "RpcBlockRefused";

    /// <summary>
    /// The temporary copies of this peer's placements the master has not answered yet (a few at most), each with
    /// whether an item was spent on it; and, on the master, whether each of its own requests still on its way was.
    /// </summary>
    private readonly Dictionary<int, bool> _pendingCopies = [];
    private readonly Queue<int> _pendingOrder = new();
    private readonly Queue<bool> _ownRequests = new();
    private const int PendingLimit = 64;

    /// <summary>The master refused a placement this peer asked for: the block, why, and whether an item was spent on it.</summary>
    public event Action<string, PlacementRefusal, bool>? BlockRefused;

    protected override void RegisterRemoteCalls(RemoteCallTable calls)
    {
        ArgumentNullException.ThrowIfNull(calls);
        calls.Add<string, Vector3, Vector3>(InstantiateBlockCall, RpcInstantiateBlock);
        calls.Add<string, Vector3, Vector3, int>(InstantiateBlockClientCall, RpcInstantiateBlockClient);
        calls.Add<string, Vector3, int>(RemoveBlockCall, RpcRemoveBlock);
        calls.Add<int, string, int>(BlockRefusedCall, RpcBlockRefused);
    }

    /// <summary>A placement request (one no item was spent on).</summary>
    public void CallRpcInstantiate(string name, Vector3 pos, Vector3 rot) => RequestBlock(name, pos, rot, paid: false);

    /// <summary>
    /// A placement request from the building controller; <paramref name="paid"/> when an item was spent on it, so that
    /// a refusal gives it back. False when nothing could be sent.
    /// </summary>
    public bool RequestBlock(string name, Vector3 pos, Vector3 rot, bool paid)
    {
        if (Network.IsMasterClient)
        {
            if (Identity is not { } own || !Network.InRoom)
            {
                return false;
            }
            if (_ownRequests.Count >= PendingLimit)
            {
                _ownRequests.Dequeue();
            }
            _ownRequests.Enqueue(paid);
            own.Call(InstantiateBlockCall, RpcTarget.Master, name, pos, rot);
            return true;
        }
        // The player sees a temporary copy at once; the master replaces it with its own block.
        var copy = Network.Instantiate(BlockTemplatePrefix + name, pos, Rotation(rot));
        if (copy is null)
        {
            return false;
        }
        copy.SetLayerRecursively(TemporaryCopyLayer);
        if (copy.Get<NetworkIdentity>() is not { ViewId: > 0 } identity || Network.CurrentRoom is not { } room)
        {
            return false;
        }
        Network.TransferOwnership(identity.ViewId, room.MasterActor);
        if (_pendingOrder.Count >= PendingLimit)
        {
            _pendingCopies.Remove(_pendingOrder.Dequeue());
        }
        _pendingOrder.Enqueue(identity.ViewId);
        _pendingCopies[identity.ViewId] = paid;
        Identity?.Call(InstantiateBlockClientCall, RpcTarget.Master, name, pos, rot, identity.ViewId);
        return true;
    }

    /// <summary>A removal request from the building controller.</summary>
    public void CallRpcRemove(string name, Vector3 pos, int id) => Identity?.Call(RemoveBlockCall, RpcTarget.Master, name, pos, id);

    /// <summary>A block broke (its damage passed its health): a raft attack it ends leaves the shark to roam.</summary>
    public void RemoveElement(string name, Vector3 pos, int id)
    {
        var shark = SharkStatics.Of(Runtime);
        if (shark.isBuildAttack)
        {
            shark.isBuildAttack = false;
            shark.canAttack = false;
        }
        CallRpcRemove(name, pos, id);
    }

    /// <summary>Saves the world now; only the master does.</summary>
    public void SaveData()
    {
        if (!Network.IsMasterClient)
        {
            return;
        }
        if (SavingHeldBack)
        {
            Runtime.Log.Warning("Not saved: the stored raft that could not be read has not been copied aside yet.");
            return;
        }
        Runtime.Log.Info("Save Map");
        SaveProperties(masterId, Crafted, sv);
    }

    /// <summary>
    /// Copies the live values of the blocks into their entries, the string too (a chest keeps what it holds there), and
    /// stores the record whole.
    /// </summary>
    public void SaveProperties(string id, List<CraftedItem?> items, Data record)
    {
        ArgumentNullException.ThrowIfNull(items);
        ArgumentNullException.ThrowIfNull(record);
        if (items.Count == 0 || string.IsNullOrEmpty(id))
        {
            return;
        }
        for (var i = 0; i < items.Count && i < record.builds.Count; i++)
        {
            if (items[i] is { } item && !record.builds[i].IsDamaged)
            {
                record.builds[i].someFloat = item.SomeFloatValue;
                record.builds[i].someBool = item.SomeBoolValue;
                record.builds[i].someInt = item.SomeIntValue;
                record.builds[i].someStr = item.SomeStringValue ?? "";
            }
        }
        _store.Save(id, WorldRecordJson.Write(record));
    }

    /// <summary>
    /// Creates a block on every peer (master only): static blocks go under the separate blocks' holder untouched,
    /// blocks with behaviour under the raft holder with their values restored before they are linked. Null when the
    /// block could not be created.
    /// </summary>
    public SceneObject? InstantiateBuilds(string objectName, Vector3 objectPosition, Vector3 objectRotation, float floatVal, bool boolVal, int intVal, string stringVal)
    {
        // A static block is built straight under the separate blocks' holder: while that is hidden (the combined raft
        // shown) the block never wakes, joins the drawing or the physics only to leave them again at once.
        var template = TemplateOf(objectName);
        var separate = Runtime.Templates.IsStatic(template) && raftHolder is { ChildCount: > 0 } ? raftHolder.GetChild(0) : null;
        var block = Network.Instantiate(template, objectPosition, Rotation(objectRotation), separate);
        if (block is null)
        {
            return null;
        }
        var item = block.Get<CraftedItem>();
        if (block.IsStatic)
        {
            // A foundation the shark bites keeps its damage here on the master, though its block has no live state.
            if (item is not null && block.CompareTag(BittenTag))
            {
                item.SomeIntValue = intVal;
                item.GMScript = this;
            }
            if (raftHolder is { ChildCount: > 0 })
            {
                block.Transform.SetParent(raftHolder.GetChild(0));
            }
        }
        else
        {
            if (item is not null)
            {
                item.SomeBoolValue = boolVal;
                item.SomeFloatValue = floatVal;
                item.SomeIntValue = intVal;
                item.SomeStringValue = stringVal;
                item.GMScript = this;
            }
            block.Transform.SetParent(raftHolder);
        }
        Crafted.Add(item);
        block.Transform.LocalPosition = objectPosition;
        block.Transform.LocalScale = Vector3.One;
        return block;
    }

    /// <summary>Records a placed block, combines the static blocks (only what <paramref name="block"/> touched, when given) and saves.</summary>
    public Info SaveNew(string name, Vector3 pos, Vector3 rot, SceneObject? block = null)
    {
        var entry = new Info { name = name, position = ToArray(pos), rotation = ToArray(rot) };
        sv.builds.Add(entry);
        if (block is not null)
        {
            combine?.BlockChanged(block);
        }
        else
        {
            combine?.Refresh();
        }
        SaveData();
        return entry;
    }

    private void RpcInstantiateBlock(string name, Vector3 position, Vector3 rotation, RemoteCallInfo info)
    {
        if (!Network.IsMasterClient)
        {
            return;
        }
        // The master's own requests come back in the order it sent them.
        var paid = info.IsLocal && _ownRequests.TryDequeue(out var spent) && spent;
        if (Refusal(info, name, position, rotation) is { } refusal)
        {
            if (info.IsLocal)
            {
                BlockRefused?.Invoke(name, refusal, paid);
            }
            return;
        }
        PlaceAndRecord(name, position, rotation);
    }

    private void RpcInstantiateBlockClient(string name, Vector3 position, Vector3 rotation, int id, RemoteCallInfo info)
    {
        if (!Network.IsMasterClient)
        {
            return;
        }
        if (Refusal(info, name, position, rotation) is { } refusal)
        {
            // The player who asked gets the item back and hears why; the refused placement leaves no copy behind.
            Identity?.Call(BlockRefusedCall, RpcTarget.All, id, name, (int)refusal);
            if (Network.Find(id) is { } refused && NetworkIds.ActorOf(id) == info.SenderActor)
            {
                Network.Destroy(refused.Object);
            }
            return;
        }
        // Only the sender's own temporary copy of this block goes, never another object named by its id.
        if (Network.Find(id) is { } copy)
        {
            if (NetworkIds.ActorOf(id) == info.SenderActor && copy.TemplateName == BlockTemplatePrefix + name)
            {
                Network.Destroy(copy.Object);
            }
            else
            {
                Runtime.Log.Warning($"Player {info.SenderActor} named object {id} as its copy of '{name}'; it was left alone.");
            }
        }
        PlaceAndRecord(name, position, rotation);
    }

    private void RpcRemoveBlock(string name, Vector3 pos, int id, RemoteCallInfo info)
    {
        if (!Network.IsMasterClient)
        {
            return;
        }
        if (!info.SentByMaster && !Holds(info, "CanDestroy"))
        {
            Runtime.Log.Warning($"Player {info.SenderActor} may not remove blocks; the request was refused.");
            return;
        }
        try
        {
            RemoveBlock(name, pos, id);
        }
#pragma warning disable CA1031 // a failure in any step ends the call quietly
        catch (Exception e)
#pragma warning restore CA1031
        {
            Runtime.Log.Warning($"Removing block {id} failed: {e.Message}");
        }
    }

    private void RemoveBlock(string name, Vector3 pos, int id)
    {
        if (Network.Find(id) is not { } identity)
        {
            return;
        }
        // Only placed blocks are removed this way, not the shark or a player's character.
        if (!_blockEntries.Remove(id, out var paired))
        {
            Runtime.Log.Warning($"Object {id} is not a placed block; it was not removed.");
            return;
        }
        identity.Object.Get<CraftedItem>()?.RemoveCraft();
        var wasStatic = identity.Object.IsStatic;

        // Out of the drawing and the physics at once, and out of the combined raft: only its area is merged again.
        identity.Object.SetActive(false);
        Network.Destroy(identity.Object);
        if (wasStatic)
        {
            combine?.BlockChanged(identity.Object);
        }

        var open = name.IndexOf('(', StringComparison.Ordinal);
        var baseName = open >= 0 ? name[..open] : name;
        // Of the entries at that place with that name, the block's own one goes, with its element of the list, so
        // the record and the live blocks stay paired and no entry is saved with another block's values.
        for (var i = sv.builds.Count - 1; i >= 0; i--)
        {
            var entry = sv.builds[i];
            if (!ReferenceEquals(entry, paired) || entry.name != baseName || Vector3.DistanceSquared(ToVector(entry.position), pos) >= SamePlaceSquared)
            {
                continue;
            }
            sv.builds.RemoveAt(i);
            if (i < Crafted.Count)
            {
                Crafted.RemoveAt(i);
            }
            SaveData();
            return;
        }
        Runtime.Log.Warning($"No record entry '{baseName}' at the removed block's place; the record was not changed.");
        var index = sv.builds.IndexOf(paired);
        if (index >= 0 && index < Crafted.Count)
        {
            // The block is gone; its element must not stay paired with its entry's values.
            Crafted[index] = null;
        }
    }

    private void PlaceAndRecord(string name, Vector3 position, Vector3 rotation)
    {
        var block = InstantiateBuilds(name, position, rotation, 0f, false, 0, "");
        if (block is null)
        {
            return;
        }
        Remember(block, SaveNew(name, position, rotation, block));
    }

    private void Remember(SceneObject? block, Info entry)
    {
        if (block?.Get<NetworkIdentity>() is { ViewId: > 0 } identity)
        {
            _blockEntries[identity.ViewId] = entry;
        }
    }

    /// <summary>
    /// Why a placement is refused, or null: the master always may build, another player needs "CanBuild"; only blocks
    /// of the catalogue, at a place a block can have, near the raft and where no block is already.
    /// </summary>
    private PlacementRefusal? Refusal(RemoteCallInfo info, string name, Vector3 position, Vector3 rotation)
    {
        PlacementRefusal? refusal = null;
        if (!info.SentByMaster && !Holds(info, "CanBuild"))
        {
            refusal = PlacementRefusal.NoRight;
        }
        else if (!BlockCatalogue.Shipped.TryGet(name, out var block) || !IsBlockName(name))
        {
            refusal = PlacementRefusal.UnknownBlock;
        }
        else if (!IsFinite(position) || !IsQuarterTurn(rotation))
        {
            refusal = PlacementRefusal.BadPlace;
        }
        else
        {
            refusal = Crowding(block, position, rotation);
        }
        switch (refusal)
        {
            case PlacementRefusal.NoRight:
                Runtime.Log.Warning($"Player {info.SenderActor} may not build; the request was refused.");
                break;
            case PlacementRefusal.UnknownBlock:
                Runtime.Log.Warning($"There is no block '{name}'; the request was refused.");
                break;
            case { } why:
                Runtime.Log.Warning($"Player {info.SenderActor} asked for '{name}' at {position}: refused ({why}).");
                break;
        }
        return refusal;
    }

    /// <summary>Too far from every block of the raft, or into one already there; null when neither.</summary>
    private PlacementRefusal? Crowding(BlockRecord block, Vector3 position, Vector3 rotation) =>
        BlockFootprint.Crowding(block, position, rotation, RecordedBlocks());

    private IEnumerable<(BlockRecord, Vector3, Vector3)> RecordedBlocks()
    {
        foreach (var entry in sv.builds)
        {
            if (!entry.IsDamaged && BlockCatalogue.Shipped.TryGet(entry.name, out var other))
            {
                yield return (other, ToVector(entry.position), ToVector(entry.rotation));
            }
        }
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>Blocks turn about the vertical in quarter turns only.</summary>
    private static bool IsQuarterTurn(Vector3 rotation)
    {
        if (!IsFinite(rotation) || MathF.Abs(rotation.X) > 0.01f || MathF.Abs(rotation.Z) > 0.01f || MathF.Abs(rotation.Y) > 360f)
        {
            return false;
        }
        var quarters = rotation.Y / 90f;
        return MathF.Abs(quarters - MathF.Round(quarters)) < 0.001f;
    }

    /// <summary>On the peer that asked: the master refused one of its placements, so the item spent on it comes back.</summary>
    private void RpcBlockRefused(int id, string name, int reason, RemoteCallInfo info)
    {
        if (!info.SentByMaster || NetworkIds.ActorOf(id) != Network.LocalActor || !_pendingCopies.Remove(id, out var paid))
        {
            return;
        }
        var refusal = Enum.IsDefined((PlacementRefusal)reason) ? (PlacementRefusal)reason : PlacementRefusal.BadPlace;
        BlockRefused?.Invoke(name, refusal, paid);
    }

    private static bool Holds(RemoteCallInfo info, string right) =>
        info.Sender is { } player && player.TryGet(right, out var value) && value.Type == NetValueType.Bool && value.AsBool();
}
