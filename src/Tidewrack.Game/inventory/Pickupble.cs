using Tidewrack.Game.Platform.Network;
using Tidewrack.Rooms.Protocol;

namespace Tidewrack.Game.Inventory;

/// <summary>
/// The item box of a dropped item lying in the world: its tag is the item's name and it keeps the wear the item had.
/// The owner streams the tag, then the wear; a copy takes both, but only an item name of the catalogue as its tag and
/// only a wear within 0 to 100, so a peer cannot dress a box up as the sea or a block.
/// </summary>
public sealed class Pickupble : NetworkBehaviour
{
    /// <summary>Longer than any item name: a stream carrying more is not read.</summary>
    public const int MaxNameLength = 64;

    private static readonly IReadOnlyList<NetValueType> Layout = [NetValueType.String, NetValueType.Float];

    public float _deterioration;

    /// <summary>The catalogue the tags are checked against.</summary>
    public ItemCatalogue catalogue = ItemCatalogue.Shipped;

    public float Deterioration
    {
        get => _deterioration;
        set => _deterioration = float.IsFinite(value) ? Math.Clamp(value, 0f, 100f) : 0f;
    }

    public override IReadOnlyList<NetValueType> StateLayout => Layout;

    public override void WriteState(StateWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.Write(Object.Tag);
        writer.Write(Deterioration);
    }

    public override void ReadState(StateReader reader)
    {
        ArgumentNullException.ThrowIfNull(reader);
        var tag = reader.ReadString();
        var wear = reader.ReadFloat();
        if (tag.Length <= MaxNameLength && catalogue.Find(tag) is not null)
        {
            Object.Tag = tag;
        }

        Deterioration = wear;
    }
}
