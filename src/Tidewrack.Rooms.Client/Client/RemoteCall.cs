using Tidewrack.Rooms.Protocol;

namespace Tidewrack.Rooms.Client;

/// <summary>A remote call to run on this peer; the sender is stamped by the server (or is this peer itself).</summary>
public sealed record RemoteCall(int Sender, int ObjectId, string Method, IReadOnlyList<NetValue> Arguments);
