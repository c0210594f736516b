using System.Net.Sockets;
using LiteNetLib;

namespace Tidewrack.Rooms.Transport.Udp;

/// <summary>A manager run by hand on one thread that can sleep on its socket until a datagram arrives.</summary>
internal sealed class WaitingNetManager : LiteNetManager
{
    public WaitingNetManager(ILiteNetEventListener listener) : base(listener, null)
    {
    }

    /// <summary>Datagrams are waiting in the socket right now.</summary>
    public bool HasData()
    {
        try
        {
            return _udpSocketv4 is { } socket && socket.Available > 0;
        }
        catch (ObjectDisposedException)
        {
            return false;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    /// <summary>Waits up to the given time for something to read; false on timeout or a closed socket.</summary>
    public bool WaitForData(int microseconds)
    {
        var socket = _udpSocketv4;
        if (socket is null)
        {
            return false;
        }
        try
        {
            return socket.Available > 0 || socket.Poll(microseconds, SelectMode.SelectRead);
        }
        catch (ObjectDisposedException)
        {
            return false;
        }
        catch (SocketException)
        {
            return false;
        }
    }
}
