/*
 * Stands between a client and its real transport and copies each incoming message before passing
 * it on. Outgoing calls go straight to the inner transport and are not recorded. On connecting it
 * puts itself in the handler's place, so the inner transport's callbacks come here first.
 */
using Tidewrack.Rooms.Protocol;
using Tidewrack.Rooms.Transport;

namespace Tidewrack.TestSupport.Rooms;

/// <summary>Keeps a copy of every byte a client received, to prove what never reached it.</summary>
public sealed class RecordingTransport : IClientTransport, IClientHandler
{
    private readonly IClientTransport _inner;
    private IClientHandler? _handler;

    public RecordingTransport(IClientTransport inner)
    {
        _inner = inner;
    }

    public List<byte[]> Received { get; } = [];

    /// <summary>
    /// Looks inside one message at a time, so bytes split over two messages are not found.
    /// </summary>
    public bool Contains(ReadOnlySpan<byte> needle)
    {
        foreach (var message in Received)
        {
            if (message.AsSpan().IndexOf(needle) >= 0)
            {
                return true;
            }
        }
        return false;
    }

    public void Connect(ReadOnlySpan<byte> payload, IClientHandler handler)
    {
        // Stored before the inner connect, so a callback raised during that call already reaches
        // the client.
        _handler = handler;
        _inner.Connect(payload, this);
    }

    public void Send(ReadOnlySpan<byte> data, Delivery delivery) => _inner.Send(data, delivery);

    public void Flush() => _inner.Flush();

    public void Disconnect() => _inner.Disconnect();

    public void Poll() => _inner.Poll();

    public void Dispose() => _inner.Dispose();

    void IClientHandler.OnConnected() => _handler?.OnConnected();

    void IClientHandler.OnReceive(ReadOnlySpan<byte> data)
    {
        // The span is only valid during this call, so its bytes are copied to be kept.
        Received.Add(data.ToArray());
        _handler?.OnReceive(data);
    }

    void IClientHandler.OnDisconnected(CloseReason reason) => _handler?.OnDisconnected(reason);
}
