using System.Net.Sockets;

namespace Tidewrack.Benchmarks.Rooms;

/// <summary>Datagrams the system dropped at a socket because its receive queue was full (Linux only; 0 elsewhere).</summary>
internal static class SocketDrops
{
    private const int SolSocket = 1;
    private const int SoMeminfo = 55;
    private const int DropsIndex = 8;

    public static long Of(Socket? socket)
    {
        if (socket is null || !OperatingSystem.IsLinux())
        {
            return 0;
        }
        Span<byte> info = stackalloc byte[(DropsIndex + 1) * sizeof(uint)];
        try
        {
            socket.GetRawSocketOption(SolSocket, SoMeminfo, info);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            return 0;
        }
        return BitConverter.ToUInt32(info[(DropsIndex * sizeof(uint))..]);
    }
}
