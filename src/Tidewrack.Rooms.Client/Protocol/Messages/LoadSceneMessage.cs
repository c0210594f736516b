namespace Tidewrack.Rooms.Protocol.Messages;

/// <summary>The master loads a scene; the room's other peers follow.</summary>
public sealed record LoadSceneMessage(string Scene) : IMessage
{
    public MessageKind Kind => MessageKind.LoadScene;

    public void WriteBody(PacketWriter writer) => writer.WriteString(Scene);

    public static LoadSceneMessage Read(ref PacketReader reader) => new(reader.ReadString(Limits.NameLength));
}

/// <summary>The server tells a peer which scene the room is in.</summary>
public sealed record SceneLoadMessage(string Scene) : IMessage
{
    public MessageKind Kind => MessageKind.SceneLoad;

    public void WriteBody(PacketWriter writer) => writer.WriteString(Scene);

    public static SceneLoadMessage Read(ref PacketReader reader) => new(reader.ReadString(Limits.NameLength));
}
