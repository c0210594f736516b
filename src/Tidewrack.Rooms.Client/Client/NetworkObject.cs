using System.Numerics;

namespace Tidewrack.Rooms.Client;

/// <summary>A networked object of the current room: created from a template, with an owner and an id.</summary>
public sealed class NetworkObject
{
    internal NetworkObject(int id, string template, int owner, int localActor, Vector3 position, Quaternion rotation)
    {
        Id = id;
        Template = template;
        Owner = owner;
        LocalActor = localActor;
        Position = position;
        Rotation = rotation;
    }

    public int Id { get; }

    public string Template { get; }

    public int Owner { get; internal set; }

    public bool IsMine => Owner == LocalActor;

    /// <summary>Where the object was created, or its last replicated place.</summary>
    public Vector3 Position { get; internal set; }

    public Quaternion Rotation { get; internal set; }

    private int LocalActor { get; }
}
