using Tidewrack.Game.Building;
using Tidewrack.Game.Inventory;
using Tidewrack.Game.Platform.Network;
using Tidewrack.Rooms.Protocol;

namespace Tidewrack.Game.Stations;

/// <summary>
/// What the chest holds, kept by the room's master: a player who puts a stack in has already taken it out of the
/// backpack and asks the master to store it; one who takes a stack asks the master, who gives it to that player alone.
/// Either way the master answers with what was stored or given, so nothing is spent or made twice; it stores only real
/// items in the chest while its lid is open, and saves the raft soon after a change.
/// </summary>
public sealed partial class Chest
{
    public const string PutCall = "RpcChestPut";
    public const string TakeCall = "RpcChestTake";
    public const string GiveCall = "RpcChestGive";

    /// <summary>Seconds after a change before the master saves the raft (changes close together save once).</summary>
    public const float SaveDelay = 2f;

    private IRaftAuthority? _world;

    /// <summary>What the chest holds, or null when its text cannot be read (it is then left as it is).</summary>
    public ChestContents? Contents => ChestContents.TryRead(craftedItem?.SomeStringValue, out var contents) ? contents : null;

    /// <summary>The panel of this peer's player, which books what the master gives.</summary>
    public ChestPanel? panel;

    /// <summary>What the chest holds changed here (the master's change, or its stream).</summary>
    public event Action<Chest>? Changed;

    /// <summary>A player's stack goes in: it was taken out of the backpack already; the master stores it or gives it back.</summary>
    public void Put(string name, int count, float wear) => Identity?.Call(PutCall, RpcTarget.Master, name, count, wear);

    /// <summary>A player asks for the stack at <paramref name="index"/> (still the item <paramref name="name"/>).</summary>
    public void Take(int index, string name) => Identity?.Call(TakeCall, RpcTarget.Master, index, name);

    partial void RegisterStoreCalls(RemoteCallTable calls)
    {
        calls.Add<string, int, float>(PutCall, (name, count, wear, info) => OnPut(name, count, wear, info));
        calls.Add<int, string>(TakeCall, (index, name, info) => OnTake(index, name, info));
        calls.Add<int, string, int, float>(GiveCall, (actor, name, count, wear, info) => OnGive(actor, name, count, wear, info));
    }

    partial void ContentsChanged() => Changed?.Invoke(this);

    private void OnPut(string name, int count, float wear, RemoteCallInfo info)
    {
        if (!Network.IsMasterClient)
        {
            return;
        }

        var record = ItemCatalogue.Shipped.Find(name);
        var stack = Stack(record, count, wear);
        if (stack is null)
        {
            Runtime.Log.Warning($"{Object.Name}: a stack of \"{name}\" ({count}) from player {info.SenderActor} is no item; nothing was stored.");
            return;
        }

        if (chestState && Contents is { } held && held.TryPut(stack, record!.isDeterioration, out var next))
        {
            Store(next);
            return;
        }

        // Closed, full or unreadable: the stack goes back to the player it came from.
        Give(info.SenderActor, stack);
    }

    private void OnTake(int index, string name, RemoteCallInfo info)
    {
        if (!Network.IsMasterClient || !chestState || Network.Player(info.SenderActor) is null)
        {
            return;
        }

        if (Contents is { } held && held.TryTake(index, name, out var taken, out var next))
        {
            Store(next);
            Give(info.SenderActor, taken);
        }
    }

    private void OnGive(int actor, string name, int count, float wear, RemoteCallInfo info)
    {
        // Only the master gives out of a chest, and only the player it names books it.
        if (!info.SentByMaster || actor != Network.LocalActor)
        {
            return;
        }

        panel?.Receive(this, name, count, wear);
    }

    private void Give(int actor, ChestSlot stack) => Identity?.Call(GiveCall, RpcTarget.All, actor, stack.Name, stack.Count, stack.Wear);

    private void Store(ChestContents next)
    {
        if (craftedItem is not { } values)
        {
            return;
        }

        values.SomeStringValue = next.Write();
        ContentsChanged();
        StopRoutine("Save");
        RunLater("Save", SaveDelay, () => (_world ??= Runtime.Objects.FindWithTag("GameController")?.Get<IRaftAuthority>())?.SaveData());
    }

    /// <summary>A stack as the master accepts it: a real item, a sane count, the wear only of an item that wears.</summary>
    private static ChestSlot? Stack(ItemPreview? record, int count, float wear)
    {
        if (record is null || count < 1 || count > ChestContents.MaxCount || !float.IsFinite(wear))
        {
            return null;
        }

        if (record.isDeterioration)
        {
            return count == 1 && wear > 0f ? new ChestSlot(record.itemName, 1, Math.Min(wear, 100f)) : null;
        }

        return new ChestSlot(record.itemName, count, 0f);
    }
}
