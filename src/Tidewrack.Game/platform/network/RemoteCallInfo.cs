using Tidewrack.Rooms.Client;

namespace Tidewrack.Game.Platform.Network;

/// <summary>Who sent a remote call: the actor the server stamped on it (or this peer, for a call it ran itself).</summary>
public sealed record RemoteCallInfo(int SenderActor, RoomPlayer? Sender, bool SentByMaster, bool IsLocal);
