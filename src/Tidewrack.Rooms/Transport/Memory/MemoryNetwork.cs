using System.Net;

namespace Tidewrack.Rooms.Transport.Memory;

/// <summary>
/// A network inside one process: one room server and any number of clients, every message copied as bytes so that each
/// side sees only what crossed the wire. Nothing moves until the sides poll; the clock decides who has gone silent.
/// </summary>
public sealed class MemoryNetwork
{
    public MemoryNetwork(TimeProvider time, TimeSpan? silenceTimeout = null)
    {
        Time = time ?? throw new ArgumentNullException(nameof(time));
        SilenceTimeout = silenceTimeout ?? TimeSpan.FromSeconds(4);
    }

    public TimeProvider Time { get; }

    /// <summary>A client that has not polled for this long is dropped by the server, as a silent UDP peer would be.</summary>
    public TimeSpan SilenceTimeout { get; }

    public MemoryServerTransport? Server { get; private set; }

    public MemoryServerTransport Listen(IServerHandler handler)
    {
        if (Server is not null)
        {
            throw new InvalidOperationException("this network already has a server");
        }
        Server = new MemoryServerTransport(this, handler);
        return Server;
    }

    /// <summary>A client; by default it comes from 127.0.0.1, like every client of a loopback test.</summary>
    public MemoryClientTransport CreateClient() => new(this, IPAddress.Loopback);

    /// <summary>A client seen by the server as coming from <paramref name="address"/>.</summary>
    public MemoryClientTransport CreateClient(IPAddress address) => new(this, address ?? throw new ArgumentNullException(nameof(address)));
}
