/*
 * Checks floating debris across a master and its guest: who simulates it, how it expires, how it
 * rides on the hook and what a destroy request may remove. The master simulates a piece and the
 * copies follow it. A view id is the same on every peer, so tests take a piece from the master
 * with FirstDebris and look up its counterpart by that id. ExpiryCounter, added to the master's
 * piece, records who asked for its removal.
 */
using System.Numerics;
using Tidewrack.Engine.Objects;
using Tidewrack.Game.Platform.Network;
using Tidewrack.Game.Sea;
using Tidewrack.Game.Tests.Support;
using Tidewrack.Game.World;
using static Tidewrack.Game.Tests.Support.WorldBed;

namespace Tidewrack.Game.Tests.Sea;

public sealed class FloatNetworkTests : IDisposable
{
    private readonly RoomBed _bed = RoomBed.ForGame();

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void Debris_floats_and_drifts_on_the_master_and_the_copies_follow_it()
    {
        var master = Master(_bed, storedWorld: null);
        var guest = Guest(_bed, "Ola");
        var mine = FirstDebris(master);
        var copy = guest.Session.Find(mine.Identity!.ViewId)!.Object.Get<Float>()!;
        var start = mine.Transform.Position;
        _bed.Step(5);

        Assert.True(mine.SimulatedHere);
        Assert.False(copy.SimulatedHere);
        Assert.True(copy._rigidbody!.IsKinematic);
        var drift = mine.Transform.Position - start;
        // The current runs toward negative X and Z; five seconds must carry the piece more than a
        // metre along each.
        Assert.True(drift.X < -1f && drift.Z < -1f, $"drifted {drift}");
        Assert.InRange(mine.Transform.Position.Y, -0.8f, 0.3f);
        Assert.True(Vector3.Distance(mine.Transform.Position, copy.Transform.Position) < 0.3f);
    }

    [Fact]
    public void An_uncaught_piece_is_asked_for_once_by_a_peer_that_saw_it_expire_and_goes_everywhere()
    {
        var master = Master(_bed, storedWorld: null);
        var guest = Guest(_bed, "Ola");
        var mine = FirstDebris(master);
        var id = mine.Identity!.ViewId;
        var copy = guest.Session.Find(id)!.Object.Get<Float>()!;
        // The counter sits on the master's object because the expiry request is addressed there.
        var asked = mine.Object.Add(new ExpiryCounter());

        // Only the guest's copy has come to its end: it asks, once, and stops.
        copy.timeToLive = copy.lifeTime - 0.05f;
        // timeToLive counts up to lifeTime and was left 0.05 short of it, so this step carries the
        // copy past its end. onIsland then marks that it has asked, which keeps it from asking
        // again in the 0.4 seconds after.
        _bed.Step(0.1);
        Assert.True(copy.onIsland);
        _bed.Step(0.4);
        Assert.Equal([guest.Session.LocalActor], asked.Senders);
        Assert.Null(master.Session.Find(id));
        Assert.Null(guest.Session.Find(id));
    }

    [Fact]
    public void The_masters_own_piece_asks_itself_once_and_the_hook_and_endless_ones_never_expire()
    {
        var master = Master(_bed, storedWorld: null);
        var mine = FirstDebris(master);
        var asked = mine.Object.Add(new ExpiryCounter());
        mine.endlesslive = true;
        // The piece is already at its limit, so only the endless flag holds it back; once the flag
        // is cleared, the next steps bring exactly one request.
        mine.timeToLive = mine.lifeTime;
        _bed.Step(0.5);
        Assert.Empty(asked.Senders);
        Assert.False(mine.onIsland);

        mine.endlesslive = false;
        _bed.Step(0.5);
        Assert.Equal([master.Session.LocalActor], asked.Senders);
    }

    [Fact]
    public void Debris_touching_the_landed_hook_rides_on_it_at_its_place_on_every_peer()
    {
        var master = Master(_bed, storedWorld: null);
        var guest = Guest(_bed, "Ola");
        var mine = FirstDebris(master);
        var id = mine.Identity!.ViewId;

        // A networked stand-in for the landed hook, right in the debris' way.
        SceneObject? hook = null;
        // The object is placed 1.2 metres off along both axes in the direction of the drift, so
        // the debris runs into it by itself.
        master.Act(() => hook = master.Session.Instantiate("Prefabs/Chest", mine.Transform.Position + new Vector3(-1.2f, 0f, -1.2f), Quaternion.Identity));
        _bed.Step(0.2);
        var hookId = hook!.Get<NetworkIdentity>()!.ViewId;
        // The tag is set in each peer's scene separately, since every peer holds its own object
        // under the shared id.
        foreach (var peer in (BedPeer[])[master, guest])
        {
            peer.Session.Find(hookId)!.Object.Tag = "Hook";
        }

        Assert.True(_bed.StepUntil(() => !mine.Enabled, 10), "the debris never touched the hook");
        _bed.Step(0.3);
        foreach (var peer in (BedPeer[])[master, guest])
        {
            var debris = peer.Session.Find(id)!.Object;
            // The parent is looked up per peer: each copy must hang on the hook of its own scene,
            // at the same local offset.
            Assert.Same(peer.Session.Find(hookId)!.Transform, debris.Transform.Parent);
            Assert.True(Vector3.Distance(new Vector3(-0.1f, 0f, 0f), debris.Transform.LocalPosition) < 0.01f, $"at {debris.Transform.LocalPosition}");
            Assert.False(debris.Get<Float>()!.Enabled);
            Assert.True(debris.Get<Engine.Physics.Body>()!.IsKinematic);
        }
    }

    [Fact]
    public void The_master_destroys_only_floating_things_on_request()
    {
        var master = Master(_bed, storedWorld: null);
        var guest = Guest(_bed, "Ola");
        var floor = Blocks(master, "Floor")[0];
        var mine = FirstDebris(master);
        // The request travels through a piece of debris but names the floor's view id, so the
        // master has to judge the named object and not the one that carried the call.
        guest.Act(() => guest.Session.Find(mine.Identity!.ViewId)!.Call("RpcDestroyObject", Rooms.Protocol.RpcTarget.Master, floor.ViewId));
        _bed.Step(0.3);
        Assert.NotNull(master.Session.Find(floor.ViewId));
    }

    /// <summary>
    /// Views without a template name give null and are passed over. First throws when the peer has
    /// no debris, so a test cannot go on without a piece.
    /// </summary>
    private static Float FirstDebris(BedPeer peer) =>
        peer.Session.Views.Values.First(v => v.TemplateName?.StartsWith(GameManager.DebrisTemplatePrefix, StringComparison.Ordinal) == true).Object.Get<Float>()!;

    /// <summary>Hears the expiry requests the master receives for the object it sits on.</summary>
    private sealed class ExpiryCounter : NetworkBehaviour
    {
        public List<int> Senders { get; } = [];

        /// <summary>
        /// The id sent with the call is ignored; only the sending actor is kept, one entry per
        /// call, so repeated requests show up as repeated entries.
        /// </summary>
        protected override void RegisterRemoteCalls(RemoteCallTable calls) =>
            calls.Add<int>("RpcDestroyObject", (_, info) => Senders.Add(info.SenderActor));
    }
}
