/*
 * Puts a heavy load on one room and checks that the server neither throttles nor drops anyone. A
 * master loads the raft from a record, four guests fill the room, barrels are set afloat and a
 * minute of game time is played; then one guest leaves and a newcomer must receive the whole raft.
 * The steps build on one another, so their order matters. The lines written to the output are
 * measurements to read, not checks.
 */
using System.Numerics;
using Tidewrack.Game.Tests.Support;
using Tidewrack.Game.World;
using Tidewrack.Rooms.Client;
using Xunit.Abstractions;
using static Tidewrack.Game.Tests.Support.WorldBed;

namespace Tidewrack.Game.Tests.Network;

/// <summary>A room with a raft of thousands of blocks and a hundred things afloat plays within the room service's limits.</summary>
public sealed class BigRaftNetworkTests(ITestOutputHelper output) : IDisposable
{
    private const int Blocks = 5000;
    private const int Debris = 100;

    private readonly RoomBed _bed = RoomBed.ForGame();

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void A_master_with_a_raft_of_five_thousand_blocks_and_a_hundred_debris_plays_a_minute_with_four_peers_unthrottled_and_a_late_joiner_gets_every_block()
    {
        // Lays the blocks on a grid 71 wide with 2 units between them, so no two share a place.
        // Block 0 lies at (-70, 0, 2), block 71 starts the next row at (-70, 0, 4), and the last,
        // 4999, lies at (-12, 0, 142).
        var entries = Enumerable.Range(0, Blocks).Select(i => Entry("Floor", new Vector3(((i % 71) - 35) * 2, 0, ((i / 71) + 1) * 2))).ToArray();
        var master = Master(_bed, Record("Big raft", entries));
        Assert.Equal(Blocks, WorldBed.Blocks(master, "Floor").Count);
        var guests = Enumerable.Range(0, 4).Select(i => Guest(_bed, "Guest" + i)).ToList();
        master.Act(() =>
        {
            for (var i = 0; i < Debris; i++)
            {
                // Spreads the barrels evenly on a circle of radius 90, 3.6 degrees apart; number
                // 25 is a quarter turn round, at about (0, -0.5, 90).
                var angle = i * MathF.Tau / Debris;
                master.Session.Instantiate(GameManager.DebrisTemplatePrefix + "Barrel", new Vector3(MathF.Cos(angle) * 90, -0.5f, MathF.Sin(angle) * 90), Quaternion.Identity);
            }
        });

        var moves = 0;
        guests[0].Client.TransformReceived += (_, _, _) => moves++;
        // The server's count runs from its start, so the rate for the minute is taken as a
        // difference.
        var messagesBefore = _bed.Server.Stats.MessagesIn;
        _bed.Step(60);
        output.WriteLine($"a minute of play: {(_bed.Server.Stats.MessagesIn - messagesBefore) / 60.0:0} messages a second into the server from five players, {moves / 60.0:0} moves a second heard by a guest");

        var stats = _bed.Server.Stats;
        Assert.Equal((0L, 0L, 0L, 0L), (stats.RateLimited, stats.Refused, stats.OverloadDisconnects, stats.ProtocolViolations));
        Assert.All(guests.Append(master), p => Assert.Equal(ClientState.InRoom, p.Client.State));
        Assert.All(guests, g => Assert.Equal(Blocks, WorldBed.Blocks(g, "Floor").Count));
        Assert.All(guests, g => Assert.True(g.Client.Objects.Values.Count(o => o.Template.StartsWith(GameManager.DebrisTemplatePrefix, StringComparison.Ordinal)) >= Debris));
        // The debris drift the whole minute: a guest hears them move at the send rate.
        Assert.True(moves > Debris * 10 * 30, $"{moves} moves heard");

        // The room is full (five players): one leaves, and a newcomer takes the place late.
        var leaving = guests[^1];
        leaving.Act(() => leaving.Session.LeaveRoom());
        // The newcomer may set out only when the master has seen the guest go, as the room has no
        // place for a sixth player.
        Assert.True(_bed.StepUntil(() => master.Client.Room!.PlayerCount == 4));
        var joinedAt = _bed.Clock.Seconds;
        var late = Guest(_bed, "Late");
        Assert.True(_bed.StepUntil(() => WorldBed.Blocks(late, "Floor").Count == Blocks), $"the late joiner has {WorldBed.Blocks(late, "Floor").Count} of {Blocks} blocks");
        output.WriteLine($"the late joiner had all {Blocks} blocks {_bed.Clock.Seconds - joinedAt:0.00} s of game time after it set out to join (connection and scene load included)");
        Assert.Equal((0L, 0L), (stats.RateLimited, stats.OverloadDisconnects));
    }
}
