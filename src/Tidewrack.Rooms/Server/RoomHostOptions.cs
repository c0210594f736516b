using System.Net;
using Tidewrack.Rooms.Manifest;
using Tidewrack.Rooms.Tickets;

namespace Tidewrack.Rooms.Server;

/// <summary>Where and how a <see cref="RoomHost"/> serves.</summary>
public sealed class RoomHostOptions
{
    public required NetworkManifest Manifest { get; init; }

    public required IRoomTicketVerifier Verifier { get; init; }

    public IPAddress Address { get; init; } = IPAddress.Loopback;

    /// <summary>0 takes a free port.</summary>
    public int Port { get; init; }

    public RoomServerOptions Server { get; init; } = new();

    public TimeProvider Time { get; init; } = TimeProvider.System;

    public Action<string>? Log { get; init; }

    /// <summary>The shipped <see cref="SilenceTimeout"/>.</summary>
    public static readonly TimeSpan DefaultSilenceTimeout = TimeSpan.FromSeconds(4);

    /// <summary>A peer heard nothing from for this long is dropped, and out of its room.</summary>
    public TimeSpan SilenceTimeout { get; init; } = DefaultSilenceTimeout;

    /// <summary>Longest wait between sending a message and handing it to the socket.</summary>
    public TimeSpan FlushInterval { get; init; } = TimeSpan.FromMilliseconds(1);
}
