/*
 * Streams the state and places of networked objects between their owner and the other peers.
 * EndFrame runs SendStreams just before it flushes the client, and the client's StateReceived
 * event leads to ReceiveState. One writer and one reader serve object after object, so each is
 * cleared or reset before use.
 */
using System.Numerics;
using Tidewrack.Rooms.Client;
using Tidewrack.Rooms.Protocol;

namespace Tidewrack.Game.Platform.Network;

/// <summary>State streams and positions, written by owners at the send rate and read by the others.</summary>
public sealed partial class NetworkSession
{
    private readonly StateWriter _stateWriter = new();
    private readonly StateReader _stateReader = new();
    private readonly Dictionary<int, (Vector3 Position, Quaternion Rotation)> _sentPlaces = [];
    private double _sinceSend;

    private void SendStreams()
    {
        if (!Staying)
        {
            return;
        }
        _sinceSend += _runtime.Clock.FrameTime;
        // At a SendRate of 10 the wait is 0.1 s, so frames of 0.04 s send on the third, at 0.12 s.
        // Rates below 1 count as 1, which also avoids dividing by zero.
        if (_sinceSend < 1.0 / Math.Max(1, SendRate))
        {
            return;
        }
        _sinceSend = 0;
        // Iterates over a copy, so a WriteState that adds or removes views cannot break the loop.
        foreach (var identity in _views.Values.ToList())
        {
            if (identity.sceneId > 0 || !identity.IsMine || identity.Object.IsDestroyed)
            {
                continue;
            }
            if (identity.syncTransform)
            {
                var place = (identity.Transform.Position, identity.Transform.Rotation);
                // A place goes out only when it differs exactly from the last one sent; state
                // values go out at every send.
                if (!_sentPlaces.TryGetValue(identity.ViewId, out var sent) || sent != place)
                {
                    _sentPlaces[identity.ViewId] = place;
                    _client!.SendTransform(identity.ViewId, place.Position, place.Rotation);
                }
            }
            _stateWriter.Clear();
            foreach (var behaviour in identity.Object.GetAll<NetworkBehaviour>())
            {
                if (behaviour.StateLayout.Count > 0)
                {
                    behaviour.WriteState(_stateWriter);
                }
            }
            if (_stateWriter.Values.Count > 0)
            {
                _client!.SendState(identity.ViewId, _stateWriter.Values);
            }
        }
    }

    private void ReceiveState(NetworkObject streamed, IReadOnlyList<NetValue> values)
    {
        if (Find(streamed.Id) is not { } identity)
        {
            return;
        }
        _stateReader.Reset(values);
        foreach (var behaviour in identity.Object.GetAll<NetworkBehaviour>().ToList())
        {
            // Must skip the same behaviours as SendStreams, since the values carry no mark of
            // whose they are.
            if (behaviour.StateLayout.Count == 0)
            {
                continue;
            }
            try
            {
                behaviour.ReadState(_stateReader);
            }
#pragma warning disable CA1031 // a stream that does not fit is logged, the others go on
            catch (Exception e)
#pragma warning restore CA1031
            {
                Error($"{behaviour.GetType().Name} could not read its state: {e.Message}");
                // Ends this object's read: the behaviours share one cursor, so later ones would
                // start at the wrong value.
                return;
            }
        }
    }
}
