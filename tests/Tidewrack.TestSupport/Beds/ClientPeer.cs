using Tidewrack.Rooms.Client;
using Tidewrack.Rooms.Transport.Memory;
using Tidewrack.TestSupport.Rooms;

namespace Tidewrack.TestSupport.Beds;

/// <summary>A bare room client on a <see cref="RoomBed"/>, with every byte it received and its events as lines.</summary>
public sealed class ClientPeer : IBedPeer
{
    public ClientPeer(string name, MemoryClientTransport transport, RecordingTransport recording, RoomClient client)
    {
        Name = name;
        Transport = transport;
        Wire = recording;
        Client = client;
        Events = new Recorder(client);
    }

    public string Name { get; }

    public MemoryClientTransport Transport { get; }

    /// <summary>Every byte this peer received.</summary>
    public RecordingTransport Wire { get; }

    public RoomClient Client { get; }

    public Recorder Events { get; }

    /// <summary>A silent peer stops polling, like a machine that lost its network.</summary>
    public bool Silent { get; set; }

    public void Frame(double seconds)
    {
        if (!Silent)
        {
            Client.Poll();
        }
    }
}
