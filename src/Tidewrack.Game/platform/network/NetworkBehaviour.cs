using Tidewrack.Engine.Objects;
using Tidewrack.Rooms.Protocol;

namespace Tidewrack.Game.Platform.Network;

/// <summary>
/// A component that takes part in the room: its remote-call targets are registered in a table, it may write and read a
/// state stream, and (implementing <see cref="INetworkCallbacks"/>) it hears the connection and room callbacks.
/// </summary>
public abstract class NetworkBehaviour : Component
{
    private RemoteCallTable? _calls;
    private NetworkIdentity? _identity;

    /// <summary>The networked identity this behaviour's object (or a parent) carries.</summary>
    public NetworkIdentity? Identity => _identity ??= Object.GetInParents<NetworkIdentity>();

    public NetworkSession Network => NetworkSession.Of(Runtime);

    /// <summary>This peer owns the object (an object outside a room is nobody's).</summary>
    public bool IsMine => Identity?.IsMine ?? false;

    /// <summary>The behaviour's remote-call targets, registered on first use.</summary>
    public RemoteCallTable RemoteCalls
    {
        get
        {
            if (_calls is null)
            {
                _calls = new RemoteCallTable();
                RegisterRemoteCalls(_calls);
            }
            return _calls;
        }
    }

    /// <summary>The types this behaviour writes into the object's state stream, in order; none when it streams nothing.</summary>
    public virtual IReadOnlyList<NetValueType> StateLayout => [];

    /// <summary>Writes the owner's values, exactly the <see cref="StateLayout"/>.</summary>
    public virtual void WriteState(StateWriter writer)
    {
    }

    /// <summary>Reads what the owner wrote, in the same order.</summary>
    public virtual void ReadState(StateReader reader)
    {
    }

    protected virtual void RegisterRemoteCalls(RemoteCallTable calls)
    {
    }
}
