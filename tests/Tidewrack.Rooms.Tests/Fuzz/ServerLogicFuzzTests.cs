/*
 * Feeds an in-process server 50,000 mutated messages per seed from a rogue peer, replaced whenever
 * it has been closed, while a master and a guest share the room. Every hundredth step the guest
 * moves its boat, and the master's final view of that boat shows whether the room still works.
 */
using System.Numerics;
using Tidewrack.Rooms.Client;
using Tidewrack.Rooms.Protocol;
using Tidewrack.Rooms.Protocol.Messages;
using Tidewrack.Rooms.Server;
using Tidewrack.Rooms.Tests.Support;

namespace Tidewrack.Rooms.Tests.Fuzz;

public class ServerLogicFuzzTests
{
    /// <summary>
    /// The in-memory transport lets any exception out of the server, so this finds a message that makes the logic
    /// throw, which over UDP would only close one connection.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Fifty_thousand_mutated_messages_never_make_the_server_throw_and_the_room_goes_on(int seed)
    {
        // The limits are set to a million so that the flood is not held back for its rate and
        // reaches the logic under test.
        using var rig = new RoomBed(TestManifest.Load(), new RoomServerOptions { Calls = new RateLimit(1e6, 1e6), Objects = new RateLimit(1e6, 1e6), Control = new RateLimit(1e6, 1e6), RoomAttempts = new RateLimit(1e6, 1e6), Streams = new RateLimit(1e6, 1e6) });
        var master = rig.Master("Mira", "raft A");
        var guest = rig.Joined("Olek", "raft A");
        var boat = guest.Client.Create("Boat", Vector3.Zero, Quaternion.Identity)!;
        var mutator = new Mutator(seed);
        RawPeer? rogue = null;
        for (var i = 0; i < 50_000; i++)
        {
            if (rogue is null || rogue.Closed is not null)
            {
                // The step number gives each rogue a new name, and the pump after it lets the
                // connection be handled before the join is sent.
                rogue = new RawPeer(rig, "rogue" + i);
                rig.Pump(1);
                rogue.Send(new JoinRoomMessage("raft A", ""));
            }
            rogue.Send(mutator.Next(3));
            if (i % 100 == 0)
            {
                guest.Client.SendTransform(boat.Id, new Vector3(i, 0, 0), Quaternion.Identity);
                rig.Pump(1);
            }
        }
        rig.Pump();

        // Shows that the messages did reach the server's checks; without it, a rogue that was
        // never heard would pass.
        Assert.True(rig.Server.Stats.ProtocolViolations > 100);
        Assert.Equal(ClientState.InRoom, master.Client.State);
        // The last step divisible by 100 below 50,000 is 49,900, so this is the guest's final
        // position, brought over by the last pump.
        Assert.Equal(new Vector3(49_900, 0, 0), master.Client.Find(boat.Id)!.Position);
    }
}
