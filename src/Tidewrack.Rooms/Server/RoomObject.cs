using System.Numerics;
using Tidewrack.Rooms.Manifest;

namespace Tidewrack.Rooms.Server;

/// <summary>A networked object as the server keeps it for the peers that join later.</summary>
internal sealed class RoomObject
{
    public RoomObject(int id, TemplateRule template, int owner, Vector3 position, Quaternion rotation)
    {
        Id = id;
        Template = template;
        Owner = owner;
        Position = position;
        Rotation = rotation;
    }

    public int Id { get; }

    public TemplateRule Template { get; }

    public int Owner { get; set; }

    public Vector3 Position { get; set; }

    public Quaternion Rotation { get; set; }

    public LinkedListNode<ReplayEntry>? CreateEntry { get; set; }

    public List<LinkedListNode<ReplayEntry>> BufferedCalls { get; } = [];

    /// <summary>The last state stream, as relayed, so a late joiner starts from it.</summary>
    public Protocol.Messages.StateDeliveredMessage? LastState { get; set; }
}
