/*
 * Checks the operator's side of a room server: listing rooms and closing one. A question is
 * queued, and is answered only when the server runs its operator work, while Summaries and Close
 * are also called directly here.
 */
using Tidewrack.Rooms.Tests.Support;

namespace Tidewrack.Rooms.Tests.Server;

/// <summary>What an operator may ask of a running room server, answered on the server's own thread.</summary>
public sealed class OperatorTests : IDisposable
{
    private readonly RoomBed _rig = new(TestManifest.Load());

    public void Dispose() => _rig.Dispose();

    [Fact]
    public async Task The_operator_sees_each_room_with_its_players_and_closing_one_sends_them_back_to_the_lobby()
    {
        _rig.Master("Mira", "raft", password: "hunter22");
        var guest = _rig.Connect("Olek");
        guest.Client.JoinRoom("raft", "hunter22");
        _rig.Pump();
        _rig.Master("Ada", "dinghy");

        // The task must still be open before RunOperatorWork; awaiting it any earlier would hang
        // the test, as nothing else here runs the queue.
        var asked = _rig.Server.AskAsync(_rig.Server.Summaries);
        Assert.False(asked.IsCompleted);
        _rig.Server.RunOperatorWork();
        var rooms = await asked;

        Assert.Equal(["dinghy", "raft"], rooms.Select(r => r.Name));
        Assert.Equal(("Mira", "Mira, Olek", true), (rooms[1].Master, string.Join(", ", rooms[1].Players), rooms[1].HasPassword));

        Assert.True(_rig.Server.Close("raft"));
        // The room is already gone, so a second close reports false.
        Assert.False(_rig.Server.Close("raft"));
        _rig.Pump();
        Assert.Contains("left MasterLeft", guest.Events.Lines);
        Assert.Null(guest.Client.Room);
        Assert.Equal(["dinghy"], _rig.Server.Summaries().Select(r => r.Name));
    }
}
