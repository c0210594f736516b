using System.Globalization;
using System.Numerics;
using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.Objects;
using Tidewrack.Engine.Physics;
using Tidewrack.Game.Content.Sounds;
using Tidewrack.Game.Platform;
using Tidewrack.Game.Platform.Network;
using Tidewrack.Game.Scene;
using Tidewrack.Game.Sea;
using Tidewrack.Game.Text;
using Tidewrack.Rooms.Protocol;

namespace Tidewrack.Game.Inventory;

/// <summary>
/// The character's pickup, acting on the local player's own copy only. What floats into the pickup volume (debris
/// brought by the hook, barrels, a felled palm's resources, dropped item boxes) is hidden at once and asked of the
/// room's master; the master gives each object to the first player who asks (and is close to it) and removes it, and
/// only that player books it: items, barrel loot, experience and the feed lines in the player's language. Walking
/// into or out of a block's interaction volume offers or withdraws its action. Dropped items become item boxes the
/// master makes, and rewarded videos grant resource packs.
/// </summary>
public sealed class Abserb : NetworkBehaviour, IItemSpawner
{
    public const string BarrelTag = "Barrel";
    public const string PalmTag = "PalmResources";

    /// <summary>How far from the asking player's character the master lets a pickup or a drop happen.</summary>
    public const float PickupRange = 6f;

    public const float DropRange = 4f;

    /// <summary>Item boxes one player may have lying about at once, and drops a second (with a burst).</summary>
    public const int MaxBoxes = 64;

    public const float DropsPerSecond = 4f;

    public const float DropBurst = 8f;

    /// <summary>Seconds a pickup waits for the master's answer before the object shows again on this peer.</summary>
    public const float AnswerPatience = 5f;

    /// <summary>Most pickups waiting for an answer at once.</summary>
    public const int MaxWaiting = 64;

    /// <summary>The resource packs a rewarded video grants, by the HUD's button (1 to 6).</summary>
    public static readonly IReadOnlyList<(string Item, int Count)> RewardPacks =
    [
        ("Leaves", 15), ("Scrap", 10), ("Wood", 10), ("Log", 10), ("Rope", 5), ("Seed", 1),
    ];

    // Authored with the character.
    public Inventory? inventory;

    /// <summary>Where a dropped item's box appears: ahead of the player, outside the pickup volume.</summary>
    public Transform? dropPoint;
    public List<SceneObject> collideGO = [];
    public int multIndex = 5;
    public ItemCatalogue catalogue = ItemCatalogue.Shipped;

    // The pickups asked of the master and not yet answered, by the object's id.
    private readonly Dictionary<int, Waiting> _waiting = [];

    // On the master: the boxes made for this player, and its drops' budget.
    private readonly HashSet<int> _boxes = [];
    private float _dropBudget = DropBurst;

    private LocalizationTable _texts = null!;
    private MessageFeedState _feed = null!;
    private IRewardGate _rewards = null!;

    /// <summary>Lines this pickup wrote to the feed, for tests.</summary>
    public int LinesWritten { get; private set; }

    /// <summary>Asks the room's master to lay an item box of the item at a place, with its wear; false outside a room.</summary>
    public bool SpawnItem(string name, Vector3 position, float deterioration)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (Identity is not { ViewId: not 0 } identity || !Network.InRoom)
        {
            Runtime.Log.Warning($"{name} cannot be dropped outside a room.");
            return false;
        }

        identity.Call("RpcSpawnItem", RpcTarget.Master, name, position, deterioration);
        return true;
    }

    /// <summary>A HUD reward button: after a rewarded video, one of the six resource packs (nothing for another id).</summary>
    public void RewardResources(int id)
    {
        if (id < 1 || id > RewardPacks.Count)
        {
            Runtime.Log.Warning($"There is no resource pack {id}; no video was shown.");
            return;
        }

        _rewards.ShowMediationAd(() => GrantPack(id));
    }

    /// <summary>Grants a resource pack: no line, no experience; nothing without an inventory or for an id outside 1 to 6.</summary>
    public void GrantPack(int id)
    {
        if (inventory is null || id < 1 || id > RewardPacks.Count)
        {
            return;
        }

        var (item, count) = RewardPacks[id - 1];
        inventory.TakeItem(item, count);
    }

    /// <summary>What a barrel gives: 1 to 3 wood, 1 scrap, 2 logs, experience, and a potato or a seed one time in three each.</summary>
    public void BarrelLoot(int reward)
    {
        if (inventory is null)
        {
            return;
        }

        var a = Runtime.Random.Range(1, 4);
        Give("Wood", reward * a);
        Give("Scrap", reward * Runtime.Random.Range(1, 2));
        Give("Log", 2 * reward);
        inventory.Exp += multIndex * 0.8f;
        if (a == 3)
        {
            Give("Potato", reward);
        }
        else if (a == 2)
        {
            Give("Seed", reward);
        }
    }

    /// <summary>Something entered the pickup volume.</summary>
    public void Entered(ColliderShape other)
    {
        ArgumentNullException.ThrowIfNull(other);
        var o = other.Object;
        if (!Acts || o.CompareTag("Hook"))
        {
            return;
        }

        if (o.Layer == GameLayers.Debris && !collideGO.Contains(o))
        {
            collideGO.Add(o);
            PickupItem(o);
        }
        else if (o.Layer == GameLayers.Interaction && inventory is not null)
        {
            inventory.ActivateButton(o.Tag, o.Transform, true, null);
        }
    }

    /// <summary>Something left the pickup volume.</summary>
    public void Left(ColliderShape other)
    {
        ArgumentNullException.ThrowIfNull(other);
        var o = other.Object;
        if (!Acts)
        {
            return;
        }

        if (o.Layer == GameLayers.Debris)
        {
            collideGO.Remove(o);
        }
        else if (o.Layer == GameLayers.Interaction)
        {
            inventory?.ActivateButton(o.Tag, o.Transform, false, null);
        }
    }

    /// <summary>
    /// Takes a floating object: one without a network identity is booked at once; a networked one vanishes here and is
    /// asked of the master, and booked only when the master answers that it is this player's.
    /// </summary>
    public void PickupItem(SceneObject gObject)
    {
        ArgumentNullException.ThrowIfNull(gObject);
        var box = gObject.Get<Pickupble>();
        if (gObject.Get<NetworkIdentity>() is not { ViewId: not 0 } identity || Identity is not { ViewId: not 0 } own)
        {
            Book(gObject.Tag, box is not null, box?.Deterioration ?? 0f);
            return;
        }

        if (_waiting.ContainsKey(identity.ViewId) || _waiting.Count >= MaxWaiting)
        {
            return;
        }

        Show(gObject, false);
        _waiting[identity.ViewId] = new Waiting(gObject, Runtime.Clock.TimeF);
        own.Call("RpcDestroyItem", RpcTarget.Master, identity.ViewId);
    }

    /// <summary>
    /// On the master: a player asks for a floating object. The first one close enough gets it: the master tells them
    /// what it was and removes it for everyone; anyone later finds nothing. Nothing but debris and item boxes goes.
    /// </summary>
    public void RpcDestroyItem(int obj, RemoteCallInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        if (!Network.IsMasterClient || Identity is not { } own || !FromOwner(info) || Network.Find(obj) is not { } target)
        {
            return;
        }

        if (!Float.IsDebris(target))
        {
            Runtime.Log.Warning($"{info.Sender?.Nickname ?? "A player"} asked to take '{target.Object.Name}', which is no floating thing; refused.");
            return;
        }

        if (Vector3.Distance(target.Transform.Position, Transform.Position) > PickupRange)
        {
            Runtime.Log.Warning($"{info.Sender?.Nickname ?? "A player"} asked to take '{target.Object.Name}' from too far away; refused.");
            return;
        }

        var box = target.Object.Get<Pickupble>();
        own.Call("RpcItemTaken", RpcTarget.All, obj, target.Object.Tag, box is not null, box?.Deterioration ?? 0f);
        Network.Destroy(target.Object);
    }

    /// <summary>The master's answer: the object this player asked for is theirs. Only the asking player's own copy books it, once.</summary>
    public void RpcItemTaken(int obj, string tag, bool box, float wear, RemoteCallInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        if (!info.SentByMaster || !Acts || !_waiting.Remove(obj))
        {
            return;
        }

        Book(tag, box, wear);
    }

    /// <summary>
    /// On the master: a player drops an item. The box is made at the place with the item's name and wear, when the item
    /// exists, the place is near that player, and the player's boxes and drops stay within their limits.
    /// </summary>
    public void RpcSpawnItem(string name, Vector3 pos, float deterioration, RemoteCallInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        if (!Network.IsMasterClient || !FromOwner(info))
        {
            return;
        }

        var who = info.Sender?.Nickname ?? "A player";
        if (name is not { Length: > 0 and <= Pickupble.MaxNameLength } || catalogue.Find(name) is null)
        {
            Runtime.Log.Warning($"{who} asked for an item box of an unknown item; refused.");
            return;
        }

        if (!float.IsFinite(pos.X) || !float.IsFinite(pos.Y) || !float.IsFinite(pos.Z) || Vector3.Distance(pos, Transform.Position) > DropRange)
        {
            Runtime.Log.Warning($"{who} asked for an item box of {name} away from where they are; refused.");
            return;
        }

        _boxes.RemoveWhere(id => Network.Find(id) is null);
        if (_boxes.Count >= MaxBoxes || _dropBudget < 1f)
        {
            Runtime.Log.Warning($"{who} drops more item boxes than a player may; refused.");
            return;
        }

        _dropBudget -= 1f;
        var made = Network.Instantiate(ItemBoxTemplate.Name, pos, Quaternion.Identity);
        if (made is null)
        {
            return;
        }

        made.Tag = name;
        made.Get<Pickupble>()?.Deterioration = deterioration;
        if (made.Get<NetworkIdentity>() is { ViewId: not 0 } box)
        {
            _boxes.Add(box.ViewId);
        }
    }

    protected override void RegisterRemoteCalls(RemoteCallTable calls)
    {
        ArgumentNullException.ThrowIfNull(calls);
        calls.Add<string, Vector3, float>("RpcSpawnItem", RpcSpawnItem);
        calls.Add<int>("RpcDestroyItem", RpcDestroyItem);
        calls.Add<int, string, bool, float>("RpcItemTaken", RpcItemTaken);
    }

    protected override void Wake()
    {
        _texts = LocalizationTable.Of(Runtime);
        _feed = MessageFeedState.Of(Runtime);
        _rewards = RewardGate.Of(Runtime);
    }

    protected override void Tick()
    {
        _dropBudget = Math.Min(DropBurst, _dropBudget + (DropsPerSecond * Runtime.Clock.FrameTime));
        if (_waiting.Count == 0)
        {
            return;
        }

        // An unanswered pickup shows again: the master refused it (too far) or it was lost on the way.
        var now = Runtime.Clock.TimeF;
        foreach (var (id, waiting) in _waiting.ToList())
        {
            if (waiting.Object.IsDestroyed)
            {
                // Gone for everyone: another player had it first, or it expired. Its answer could still be on its way.
                if (now - waiting.Since > AnswerPatience)
                {
                    _waiting.Remove(id);
                }
            }
            else if (now - waiting.Since > AnswerPatience)
            {
                _waiting.Remove(id);
                collideGO.Remove(waiting.Object);
                Show(waiting.Object, true);
            }
        }
    }

    /// <summary>Only the local player's own copy picks up; a character outside any room picks up nothing.</summary>
    private bool Acts => Identity is { ViewId: not 0 } identity && identity.IsMine;

    /// <summary>A call about this player's character comes from that player.</summary>
    private bool FromOwner(RemoteCallInfo info) => Identity is { } own && info.SenderActor == own.Owner;

    /// <summary>What one taken object gives, by its tag.</summary>
    private void Book(string tag, bool box, float wear)
    {
        if (inventory is null)
        {
            return;
        }

        if (tag == BarrelTag)
        {
            BarrelLoot(1);
            Picked();
            return;
        }

        if (tag == PalmTag)
        {
            Picked();
            Give("Leaves", Runtime.Random.Range(4, 12));
            Give("Log", Runtime.Random.Range(1, 3));
            inventory.Exp += multIndex * Runtime.Random.Range(1, 3);
            return;
        }

        if (catalogue.Find(tag) is null)
        {
            Runtime.Log.Warning($"'{tag}' is no item; nothing was taken.");
            return;
        }

        Picked();
        if (box)
        {
            inventory.TakeItem(tag, 1, wear);
            return;
        }

        inventory.TakeItem(tag, 1);
        Tell(_texts.GetText(tag) + " +1");
        inventory.Exp += multIndex * 0.5f;
    }

    private void Picked() => GameSound.Play(Runtime, SoundNames.Pickup);

    private void Give(string item, int count)
    {
        inventory!.TakeItem(item, count);
        Tell(_texts.GetText(item) + " +" + count.ToString(CultureInfo.InvariantCulture));
    }

    private void Tell(string line)
    {
        _feed.Add(line);
        LinesWritten++;
    }

    /// <summary>Hides a taken object on this peer (it stops touching anything here), or shows it again.</summary>
    private static void Show(SceneObject obj, bool shown)
    {
        foreach (var collider in obj.GetAll<ColliderShape>())
        {
            collider.Enabled = shown;
        }

        foreach (var drawer in obj.GetAllInChildren<MeshDrawer>(includeInactive: true))
        {
            drawer.Enabled = shown;
        }
    }

    private sealed record Waiting(SceneObject Object, float Since);
}
