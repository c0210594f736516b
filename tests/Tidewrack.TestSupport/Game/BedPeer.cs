using Tidewrack.Engine.Core;
using Tidewrack.Game.Platform.Network;
using Tidewrack.Rooms.Client;
using Tidewrack.Rooms.Protocol;
using Tidewrack.TestSupport.Beds;

namespace Tidewrack.TestSupport.Game;

/// <summary>A game runtime on a <see cref="RoomBed"/>, with its world records held in memory.</summary>
public sealed class BedPeer(GameRuntime runtime, string uid, FakeWorldStore store) : IBedPeer, IDisposable
{
    public GameRuntime Runtime { get; } = runtime;

    public string Uid { get; } = uid;

    public FakeWorldStore Store { get; } = store;

    public NetworkSession Session => NetworkSession.Of(Runtime);

    public RoomClient Client => Session.Client!;

    public void Act(Action action)
    {
        using (Runtime.Enter())
        {
            action();
        }
    }

    /// <summary>A game's frames always cover time; a turn of no time leaves it be.</summary>
    public void Frame(double seconds)
    {
        if (seconds > 0)
        {
            Runtime.RunFrame(seconds);
        }
    }

    public void Dispose() => Runtime.Dispose();

    public static Dictionary<string, NetValue> Properties(params (string Key, object Value)[] pairs) =>
        pairs.ToDictionary(p => p.Key, p => NetValues.From(p.Value));
}
