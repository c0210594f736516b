using System.Globalization;
using System.Net;
using Tidewrack.Rooms.Server;
using Tidewrack.Rooms.Tickets;
using Tidewrack.Rooms.Transport.Udp;

namespace Tidewrack.Benchmarks.Rooms;

/// <summary>
/// The measured server, in a process of its own so that its CPU time is its own: the room server, or the bare relay.
/// Prints "PORT n", answers "DROPS" with the datagrams the system dropped at its socket, serves until its standard
/// input closes, then prints "SHED n".
/// </summary>
internal static class RelayServerProcess
{
    public const string Command = "relay-server";

    public static void Run(string[] args)
    {
        var kind = args[0];
        if (kind == "tidewrack")
        {
            var verifier = RoomTicketVerifier.FromPublicKeyPem(File.ReadAllText(args[1]), TimeProvider.System);
            using var host = RoomHost.Start(new RoomHostOptions { Manifest = BenchManifest.Load(), Verifier = verifier, Address = IPAddress.Loopback });
            Serve(host.Port, () => host.Socket);
            Console.WriteLine("SHED " + host.Stats.OverloadDisconnects.ToString(CultureInfo.InvariantCulture));
            return;
        }

        var relay = new BareRelay();
        using var transport = new UdpServerTransport(relay, 4096, TimeSpan.FromSeconds(4), TimeSpan.FromMilliseconds(1), _ => { });
        relay.Transport = transport;
        transport.Start(IPAddress.Loopback, 0);
        var stop = false;
        var thread = new Thread(() =>
        {
            while (!Volatile.Read(ref stop))
            {
                transport.RunOnce();
            }
        })
        { IsBackground = true };
        thread.Start();
        Serve(transport.Port, () => transport.Socket);
        Volatile.Write(ref stop, true);
        thread.Join();
        Console.WriteLine("SHED 0");
    }

    private static void Serve(int port, Func<System.Net.Sockets.Socket?> socket)
    {
        Console.WriteLine("PORT " + port.ToString(CultureInfo.InvariantCulture));
        Console.Out.Flush();
        while (Console.ReadLine() is { } line)
        {
            if (line == "DROPS")
            {
                Console.WriteLine("DROPS " + SocketDrops.Of(socket()).ToString(CultureInfo.InvariantCulture));
                Console.Out.Flush();
            }
        }
    }
}
