/*
 * Turns the events a room client raises into short text lines, so a test can compare a whole
 * course of events with plain strings. The constructor subscribes one handler per event, and each
 * handler adds its line to a shared list in the order the events are raised. Nothing raised before
 * construction is recorded, so create the recorder before the client connects.
 */
using Tidewrack.Rooms.Client;

namespace Tidewrack.TestSupport.Rooms;

/// <summary>Writes down what a client's events said, as short lines a test can compare.</summary>
public sealed class Recorder
{
    public Recorder(RoomClient client)
    {
        client.Connected += () => Add("connected");
        client.Disconnected += reason => Add($"disconnected {reason}");
        client.LobbyJoined += () => Add("lobby");
        client.RoomCreated += () => Add("created");
        // Room is read while the event is being raised, so the client must have set it by then.
        client.RoomJoined += () => Add($"joined {client.Room!.Name} as {client.LocalActor}");
        client.RoomRefused += (op, reason) => Add($"refused {op} {reason}");
        client.RoomLeft += reason => Add($"left {reason}");
        client.PlayerJoined += p => Add($"player+ {p.Nickname}");
        client.PlayerLeft += p => Add($"player- {p.Nickname}");
        client.PlayerPropertiesChanged += (p, props) => Add($"props {p.Actor} {string.Join(",", props.Select(kv => $"{kv.Key}={kv.Value}"))}");
        client.SceneLoadRequested += scene => Add($"scene {scene}");
        client.ObjectCreated += o => Add($"create {o.Id} {o.Template} owner {o.Owner}");
        client.ObjectDestroyed += o => Add($"destroy {o.Id}");
        client.OwnershipChanged += (o, previous) => Add($"owner {o.Id} {previous}->{o.Owner}");
        client.RemoteCallReceived += c => Add($"call {c.Method}({string.Join(",", c.Arguments)}) on {c.ObjectId} from {c.Sender}");
        client.StateReceived += (o, values) => Add($"state {o.Id} {string.Join(",", values)}");
        client.TransformReceived += (o, p, r) => Add($"moved {o.Id} {p.X},{p.Y},{p.Z}");
    }

    public List<string> Lines { get; } = [];

    /// <summary>
    /// The filter is lazy: enumerating it again sees lines added since, and adding a line during an
    /// enumeration makes it throw.
    /// </summary>
    public IEnumerable<string> Matching(string prefix) => Lines.Where(l => l.StartsWith(prefix, StringComparison.Ordinal));

    public void Clear() => Lines.Clear();

    private void Add(string line) => Lines.Add(line);
}
