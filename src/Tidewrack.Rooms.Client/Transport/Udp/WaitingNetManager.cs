using System.Net.Sockets;
using LiteNetLib;

namespace Tidewrack.Rooms.Transport.Udp;

/// <summary>A manager run by hand on one thread that can sleep on its socket until a datagram arrives.</summary>
internal sealed class WaitingNetManager : LiteNetManager
{
    public WaitingNetManager(ILiteNetEventListener listener) : base(listener, null)
    {
    }

    /// <summary>The IPv4 socket, for a caller that waits on many managers' sockets at once.</summary>
    public Socket? Socket => _udpSocketv4;

    /// <summary>
    /// Asks the system for a larger receive queue than the library's 1 MB (it may grant less): a server that falls
    /// behind for a moment finds the datagrams queued instead of dropped, and a dropped state is resent only after the
    /// library's resend delay of some 30 ms.
    /// </summary>
    public void EnlargeReceiveBuffer(int bytes)
    {
        if (_udpSocketv4 is { } socket && socket.ReceiveBufferSize < bytes)
        {
            try
            {
                socket.ReceiveBufferSize = bytes;
            }
            catch (SocketException)
            {
                // the library's size stays
            }
        }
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
