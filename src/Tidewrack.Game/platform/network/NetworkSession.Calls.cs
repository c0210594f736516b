/*
 * Sends remote calls on networked objects and runs the ones that arrive. Call checks that the
 * session is in a room and not leaving it, then converts the arguments and hands them to the
 * client. Deliver finds the target by its id and offers the call to each behaviour on that object
 * whose table holds the method name.
 */
using Tidewrack.Rooms.Client;
using Tidewrack.Rooms.Protocol;

namespace Tidewrack.Game.Platform.Network;

/// <summary>Remote calls: sent by method name, run through each behaviour's registered table.</summary>
public sealed partial class NetworkSession
{
    public void Call(NetworkIdentity identity, string method, RpcTarget target, object[] args)
    {
        ArgumentNullException.ThrowIfNull(identity);
        if (_client?.Room is null || identity.ViewId == 0)
        {
            Error($"\"{method}\" was not sent: not in a room.");
            return;
        }
        if (_leaving)
        {
            Info($"\"{method}\" was not sent: leaving the room.");
            return;
        }
        // Conversion comes after the checks above, so an unsupported argument throws only when the
        // call would really be sent.
        _client.Call(identity.ViewId, method, target, NetValues.FromAll(args));
    }

    private void Deliver(RemoteCall call)
    {
        // A call for an object that no longer exists does nothing.
        if (Find(call.ObjectId) is not { } identity)
        {
            return;
        }
        var room = _client?.Room;
        var info = new RemoteCallInfo(call.Sender, Player(call.Sender), room is not null && call.Sender == room.MasterActor, call.Sender == LocalActor);
        var handled = false;
        // The list is a snapshot, so a handler may add or remove behaviours without breaking the
        // loop.
        foreach (var behaviour in identity.Object.GetAll<NetworkBehaviour>().ToList())
        {
            if (!behaviour.RemoteCalls.Contains(call.Method))
            {
                continue;
            }
            // Set before invoking, so a handler that rejects its arguments or throws is logged
            // once and not also reported as missing.
            handled = true;
            try
            {
                if (!behaviour.RemoteCalls.TryInvoke(call.Method, call.Arguments, info, out var problem))
                {
                    Error($"{identity.Object.Name}: {problem}.");
                }
            }
#pragma warning disable CA1031 // a handler's fault is logged like any other component's
            catch (Exception e)
#pragma warning restore CA1031
            {
                _runtime.Log.Error($"{behaviour.GetType().Name}.{call.Method} failed: {e.GetType().Name}: {e.Message}");
            }
        }
        if (!handled)
        {
            Error($"No behaviour of '{identity.Object.Name}' takes \"{call.Method}\".");
        }
    }
}
