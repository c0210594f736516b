/*
 * Checks that large amounts of legitimate object traffic pass the rate limits because they are
 * packed into few messages, while the same kind of traffic sent one message at a time is stopped.
 * Each test notes the server's incoming message count after setup and compares it at the end, so
 * joining is not counted. The objects seen and moves heard by the guests prove that batching loses
 * nothing.
 */
using System.Numerics;
using Tidewrack.Rooms.Client;
using Tidewrack.Rooms.Protocol;
using Tidewrack.Rooms.Server;
using Xunit.Abstractions;

namespace Tidewrack.Rooms.Tests.Server;

/// <summary>Creates and streams travel in batches, and the allowances count messages, so a legitimate room never meets them.</summary>
public sealed class BatchTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(100)]
    [InlineData(1000)]
    public void An_owner_moving_many_objects_at_ten_hertz_for_a_minute_is_never_throttled_and_every_peer_sees_every_move(int moving)
    {
        using var bed = new RoomBed(TestManifest.Load());
        var master = bed.Master("Mira", "raft");
        var guests = new[] { bed.Joined("Olek", "raft"), bed.Joined("Ines", "raft") };
        var boats = Enumerable.Range(0, moving).Select(i => master.Client.Create("Boat", new Vector3(i, 0, 0), Quaternion.Identity)!).ToList();
        bed.Pump();
        var heard = new int[guests.Length];
        for (var g = 0; g < guests.Length; g++)
        {
            // The handler needs its own copy, because a for loop shares one variable among all
            // closures. Without it both handlers would use the final value 2, which is outside the
            // array.
            var index = g;
            guests[g].Client.TransformReceived += (_, _, _) => heard[index]++;
        }
        var messagesBefore = bed.Server.Stats.MessagesIn;

        // 600 ticks of 0.1 seconds make the minute. Every object sends both a transform and a
        // state in each tick.
        for (var tick = 0; tick < 600; tick++)
        {
            foreach (var boat in boats)
            {
                master.Client.SendTransform(boat.Id, new Vector3(boat.Id % 1000, 0, tick * 0.1f), Quaternion.Identity);
                master.Client.SendState(boat.Id, [NetValue.From(tick * 0.1f), NetValue.From(true)]);
            }
            bed.Step(0.1);
        }

        Assert.Equal(0, bed.Server.Stats.RateLimited);
        Assert.All(heard, h => Assert.Equal(600 * moving, h));
        // A tick of all of them fills a few datagrams, not one message per object.
        var perTick = (bed.Server.Stats.MessagesIn - messagesBefore) / 600.0;
        output.WriteLine($"{moving} objects moving: {perTick:0.##} messages a tick from their owner");
        // The bound allows 60 bytes for each of an object's two updates, divided by the batch size
        // and rounded up, plus one message. For 100 objects that is 12,000 bytes a tick, for 1,000
        // it is 120,000.
        Assert.InRange(perTick, 1, Math.Ceiling(moving * 2 * 60.0 / Limits.StreamBatchBytes) + 1);
        Assert.All(guests, g => Assert.Equal(ClientState.InRoom, g.Client.State));
    }

    [Fact]
    public void A_raft_of_thousands_of_blocks_is_created_in_batches_none_dropped_and_the_flood_limits_still_stop_a_flooder()
    {
        using var bed = new RoomBed(TestManifest.Load());
        var master = bed.Master("Mira", "raft");
        var guest = bed.Joined("Olek", "raft");
        var messagesBefore = bed.Server.Stats.MessagesIn;

        for (var i = 0; i < 5000; i++)
        {
            // Lays the crates out in rows of 71, so each has its own position: crate 72 lands at x
            // 1, z 1.
            master.Client.Create("Crate", new Vector3(i % 71, 0, i / 71), Quaternion.Identity);
        }
        bed.Pump();

        Assert.Equal(5000, guest.Client.Objects.Count);
        output.WriteLine($"5,000 creates in {bed.Server.Stats.MessagesIn - messagesBefore} messages");
        Assert.Equal(0, bed.Server.Stats.RateLimited + bed.Server.Stats.Refused);
        Assert.InRange(bed.Server.Stats.MessagesIn - messagesBefore, 1, 100);

        // Sending ten times its allowance in single messages still closes a peer.
        var flooder = bed.Joined("Ines", "raft");
        var crate = flooder.Client.Create("Crate", default, Quaternion.Identity)!;
        bed.Pump();
        for (var turn = 0; turn < 60 && flooder.Client.IsConnected; turn++)
        {
            for (var i = 0; i < 300; i++)
            {
                flooder.Client.SendTransform(crate.Id, new Vector3(i, 0, 0), Quaternion.Identity);
                // Flushing after each transform stops the client from batching, so a turn costs
                // 300 messages rather than a few. The loop gives the server at most 60 turns, six
                // simulated seconds, to react.
                flooder.Client.Flush();
            }
            bed.Step(0.1);
        }
        Assert.Equal(CloseReason.RateLimited, flooder.Client.LastCloseReason);
        Assert.Equal(ClientState.InRoom, guest.Client.State);
    }
}
