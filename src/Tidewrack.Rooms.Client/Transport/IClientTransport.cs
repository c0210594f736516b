using Tidewrack.Rooms.Protocol;

namespace Tidewrack.Rooms.Transport;

/// <summary>What the room client needs of a transport. Events reach the handler only inside <see cref="Poll"/>.</summary>
public interface IClientTransport : IDisposable
{
    void Connect(ReadOnlySpan<byte> payload, IClientHandler handler);

    void Send(ReadOnlySpan<byte> data, Delivery delivery);

    /// <summary>Sends what was queued now instead of at the transport's next update.</summary>
    void Flush();

    void Disconnect();

    void Poll();
}

/// <summary>Connection events for the room client.</summary>
public interface IClientHandler
{
    void OnConnected();

    void OnReceive(ReadOnlySpan<byte> data);

    void OnDisconnected(CloseReason reason);
}
