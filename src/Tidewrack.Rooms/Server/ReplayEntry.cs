namespace Tidewrack.Rooms.Server;

/// <summary>One step of a room's history that a late joiner replays: an object's creation or a buffered call.</summary>
internal abstract class ReplayEntry
{
    /// <summary>The entry's place in the room's history: a peer catching up has had every entry up to its own.</summary>
    public long Sequence { get; set; }
}

/// <summary>The creation of an object; replayed with its current owner and place.</summary>
internal sealed class CreateReplay(RoomObject roomObject) : ReplayEntry
{
    public RoomObject Object { get; } = roomObject;
}

/// <summary>A buffered remote call, kept as the bytes that were delivered.</summary>
internal sealed class CallReplay(int objectId, int sender, byte[] message) : ReplayEntry
{
    public int ObjectId { get; } = objectId;

    /// <summary>The actor who made the call: it ran on that peer when it was made, so its own replay leaves it out.</summary>
    public int Sender { get; } = sender;

    public byte[] Message { get; } = message;
}
