using Tidewrack.Engine.Objects;
using Tidewrack.Game.Platform.Network;
using Tidewrack.Rooms.Protocol;

namespace Tidewrack.Game.Stations;

/// <summary>
/// Shows a random selection of its objects, each with a chance of one in three, and keeps the owner's selection on
/// every peer through the stream.
/// </summary>
public sealed class SyncedItemsEnable : NetworkBehaviour
{
    public SceneObject[] objects = [];

    private NetValueType[]? _layout;

    public override IReadOnlyList<NetValueType> StateLayout =>
        _layout is { } layout && layout.Length == objects.Length ? layout : _layout = [.. objects.Select(_ => NetValueType.Bool)];

    public override void WriteState(StateWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        foreach (var obj in objects)
        {
            writer.Write(obj.ActiveSelf);
        }
    }

    public override void ReadState(StateReader reader)
    {
        ArgumentNullException.ThrowIfNull(reader);
        foreach (var obj in objects)
        {
            obj.SetActive(reader.ReadBool());
        }
    }

    protected override void Wake()
    {
        foreach (var obj in objects)
        {
            obj.SetActive(Runtime.Random.Range(0, 3) == 0);
        }
    }
}
