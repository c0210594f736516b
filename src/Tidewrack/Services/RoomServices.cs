using System.Net;
using Tidewrack.Engine.Core;
using Tidewrack.Game.Platform.Network;
using Tidewrack.Rooms.Server;
using Tidewrack.Rooms.Tickets;
using Tidewrack.Rooms.Transport.Udp;

namespace Tidewrack.Services;

/// <summary>
/// The room side of the program: with no --server, the room service runs in this process (127.0.0.1 on a free port,
/// or every interface on UDP 7351 with --host) and checks tickets with the embedded account service's public key; with
/// --server the game plays on that machine's room service. Either way the runtime gets its <see cref="NetworkPlatform"/>.
/// </summary>
public sealed class RoomServices : IDisposable
{
    public const int DefaultRoomPort = 7351;

    private RoomServices(RoomHost? embedded)
    {
        Embedded = embedded;
    }

    public RoomHost? Embedded { get; }

    public static RoomServices Start(GameRuntime runtime, AccountServices accounts, string? serverHost, int roomPort, bool listenEverywhere)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(accounts);
        RoomHost? embedded = null;
        string host;
        int port;
        if (serverHost is null)
        {
            var backend = accounts.Embedded ?? throw new InvalidOperationException("The embedded room service needs the embedded account service.");
            embedded = RoomHost.Start(new RoomHostOptions
            {
                Manifest = GameNetworkManifest.Load(),
                Verifier = new RoomTicketVerifier(backend.CreateTicketPublicKey(), TimeProvider.System),
                Address = listenEverywhere ? IPAddress.Any : IPAddress.Loopback,
                Port = listenEverywhere ? DefaultRoomPort : 0,
                Log = line => runtime.Post(() => runtime.Log.Info(line)),
            });
            host = "127.0.0.1";
            port = embedded.Port;
        }
        else
        {
            host = serverHost;
            port = roomPort;
        }
        var tickets = new BackendRoomTickets(accounts.Platform.Service);
        // A dedicated server may be one of several behind the lobby: a room on another is reached at the address it gives.
        runtime.Statics.Set(new NetworkPlatform(() => new UdpClientTransport(host, port), tickets, embedded is null ? host : "local", server => new UdpClientTransport(server.Host, server.Port)));
        runtime.Log.Info($"Rooms at {host}:{port} (UDP)");
        return new RoomServices(embedded);
    }

    public void Dispose() => Embedded?.Dispose();
}
