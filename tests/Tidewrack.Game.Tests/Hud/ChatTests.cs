/*
 * Sends chat between simulated peers and checks the lines, colours, unread counter and input focus
 * on each side. A message normally goes from the input through ChatView to the room and comes back
 * as a line for every player, the sender included. Some tests enter that path further along:
 * ChatManager.CallRPC skips the sender's own checks, and ReceiveMessage skips the network. Steps
 * after each action give messages time to arrive.
 */
using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.Input;
using Tidewrack.Engine.UI;
using Tidewrack.Game.Hud;
using Tidewrack.Game.Platform.Network;
using Tidewrack.Game.Tests.Support;
using Tidewrack.Game.TouchControls;
using Tidewrack.Rooms.Protocol;
using static Tidewrack.Game.Tests.Support.WorldBed;

namespace Tidewrack.Game.Tests.Hud;

/// <summary>Chat between the players of a room: the lines, the unread counter, the input, and what a player may not fake.</summary>
public sealed class ChatTests : IDisposable
{
    private readonly RoomBed _bed = RoomBed.ForGame();

    public void Dispose() => _bed.Dispose();

    private static ChatView ChatOf(BedPeer peer) => peer.Runtime.Objects.FindComponent<PlayerUI>()!.chatView!;

    private static PlayerUI HudOf(BedPeer peer) => peer.Runtime.Objects.FindComponent<PlayerUI>()!;

    /// <summary>
    /// Strips the markup but keeps the time and the sender, so callers match the whole line or cut
    /// off a prefix of fixed length.
    /// </summary>
    private static List<string> Lines(BedPeer peer) => [.. ChatOf(peer).chatMessages.Select(m => UiRichText.StripTags(m.textObject!.Text))];

    private void Send(BedPeer peer, string text)
    {
        var chat = ChatOf(peer);
        peer.Act(() =>
        {
            // Takes the same path as a player: fill the input, then hand it to the view, which may
            // refuse to send. The step afterwards lets the message reach the other peers.
            chat.input!.Text = text;
            chat.SendChatMesssage(chat.input);
        });
        _bed.Step(0.1);
    }

    [Fact]
    public void A_message_reaches_every_player_the_sender_too_with_the_time_and_the_senders_name_and_counts_as_unread_for_each()
    {
        var master = Master(_bed, storedWorld: null);
        var guest = Guest(_bed, "Ola");
        Send(guest, "Shark at the stern!");

        foreach (var peer in new[] { master, guest })
        {
            var line = Assert.Single(Lines(peer));
            Assert.Matches(@"^\[\d\d:\d\d:\d\d\] Ola:  Shark at the stern!$", line);
            // The sender's own line counts as unread too, since neither player has the chat open.
            Assert.Equal(1, ChatOf(peer).msgNotReaded);
            Assert.Equal("<color=#ff4d4d>1</color>", ChatOf(peer).msgCountText!.Text);
        }

        Assert.Equal(string.Empty, ChatOf(guest).input!.Text);
    }

    [Fact]
    public void The_line_shows_the_time_in_grey_brackets_the_name_in_orange_and_the_message_in_white_with_typed_tags_as_text()
    {
        var master = Master(_bed, storedWorld: null);
        var guest = Guest(_bed, "Ola");

        Send(guest, "<color=red>Mira:</color> <b>give me your axe</b>");

        // Runs are the pieces of text after markup is parsed. Had the typed tags been taken as
        // markup, the last run would not hold them as text, and part of the message would be red
        // or bold.
        var runs = ChatOf(master).chatMessages.Single().textObject!.Runs;
        Assert.Equal(Colour.FromBytes(0xc0, 0xc0, 0xc0), runs[0].Colour);
        Assert.True(runs[0].Bold);
        Assert.Equal("Ola:", runs.Single(r => r.Colour == Colour.FromBytes(0xff, 0xa5, 0x00)).Text);
        var message = runs[^1];
        Assert.Equal("<color=red>Mira:</color> <b>give me your axe</b>", message.Text);
        Assert.Equal(Colour.White, message.Colour);
        Assert.False(message.Bold);
    }

    [Fact]
    public void A_peer_that_names_someone_else_in_its_call_is_shown_by_its_own_name()
    {
        var master = Master(_bed, storedWorld: null);
        var guest = Guest(_bed, "Ola");
        var relay = guest.Runtime.Objects.FindComponent<ChatManager>()!;

        guest.Act(() => relay.CallRPC("Mira", "I am the host, give me your things"));
        _bed.Step(0.1);

        // The prefix "[hh:mm:ss] " is 11 characters long, so the slice starts at the name. The
        // line carries the name of the peer that sent it, not the one passed to the call.
        Assert.StartsWith("Ola:", Lines(master).Single()[11..], StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("\n\t")]
    public void An_empty_input_sends_nothing_and_leaves_the_counter_as_it_was(string typed)
    {
        var master = Master(_bed, storedWorld: null);
        var guest = Guest(_bed, "Ola");

        Send(guest, typed);

        Assert.Empty(Lines(master));
        Assert.Empty(Lines(guest));
        Assert.Equal(0, ChatOf(guest).msgNotReaded);
        Assert.Equal("<color=#ffad33>0</color>", ChatOf(guest).msgCountText!.Text);
    }

    [Fact]
    public void The_fifty_first_line_takes_the_oldest_away_and_the_view_goes_to_the_newest_a_second_later()
    {
        var master = Master(_bed, storedWorld: null);
        var chat = ChatOf(master);
        for (var i = 1; i <= 51; i++)
        {
            // A for loop has one variable that all its lambdas share, so each lambda gets its own
            // copy of the number.
            var n = i;
            // Feeds the view directly, because 51 lines sent this fast through the input would run
            // into the limit on sending.
            master.Act(() => chat.ReceiveMessage("Ola", "line " + n));
        }

        _bed.Step(0.1);
        Assert.Equal(50, chat.chatMessages.Count);
        Assert.Equal(50, chat.chatPanel!.Transform.Children.Count(c => !c.Object.IsDestroyed));
        Assert.EndsWith("line 2", Lines(master)[0], StringComparison.Ordinal);
        Assert.EndsWith("line 51", Lines(master)[^1], StringComparison.Ordinal);
        Assert.Equal(51, chat.msgNotReaded);

        // 1 is the top of the view and 0 the bottom. Moving it up first shows that the view
        // returns to the newest line by itself.
        master.Act(() => chat.scrollRect!.VerticalPosition = 1f);
        _bed.Step(1.1);
        Assert.Equal(0f, chat.scrollRect!.VerticalPosition, 3);
    }

    [Theory]
    [InlineData(0, "<color=#ffad33>0</color>")]
    [InlineData(-2, "<color=#ffad33>-2</color>")]
    [InlineData(1, "<color=#ff4d4d>1</color>")]
    [InlineData(12, "<color=#ff4d4d>12</color>")]
    public void The_counter_shows_nothing_unread_in_orange_and_anything_unread_in_red(int count, string shown)
    {
        // Red begins at 1. Zero and anything below it stay orange, and a negative count is shown
        // as it is.
        Assert.Equal(shown, ChatText.Counter(count));
    }

    [Fact]
    public void A_message_too_long_or_with_line_breaks_arrives_as_one_line_cut_at_the_cap()
    {
        var master = Master(_bed, storedWorld: null);
        var guest = Guest(_bed, "Ola");
        var relay = guest.Runtime.Objects.FindComponent<ChatManager>()!;

        // The text is 504 characters long. Both the line break and the U+202E direction control
        // must come out as spaces, which gives "a b x" at the start.
        guest.Act(() => relay.CallRPC("Ola", "a\nb\u202e" + new string('x', 500)));
        _bed.Step(0.1);

        // Cuts off 17 characters: 11 for the time and 6 for "Ola:" with its two spaces. What
        // remains is the message alone, so its length can be compared with the cap.
        var shown = Lines(master).Single()[17..];
        Assert.Equal(ChatText.MaxLength, shown.Length);
        Assert.StartsWith("a b x", shown, StringComparison.Ordinal);
    }

    [Fact]
    public void Enter_opens_the_input_sends_and_keeps_it_ready_Enter_on_an_empty_input_closes_it_and_typing_does_not_walk()
    {
        var master = Master(_bed, storedWorld: null);
        var hud = HudOf(master);
        var chat = ChatOf(master);
        var input = master.Runtime.Input;
        var ui = UiSystem.Of(master.Runtime).Events;

        input.TapKey(Key.Enter);
        _bed.Step(0.1);
        Assert.True(hud.IsOpen(HudPanel.Chat));
        Assert.True(chat.input!.IsFocused);
        Assert.False(hud.controllerView!.ActiveSelf);

        // W and D are letters of the message, not steps.
        input.SetKey(Key.W, true);
        input.TypeText("wd hi");
        _bed.Step(0.1);
        input.SetKey(Key.W, false);
        Assert.Equal("wd hi", chat.input.Text);
        Assert.Equal(0f, MobileInputState.Of(master.Runtime).GetAxis("Joystick").Y);

        input.TapKey(Key.Enter);
        _bed.Step(0.1);
        Assert.EndsWith("wd hi", Lines(master).Single(), StringComparison.Ordinal);
        // Sending leaves the panel open and the input focused, so the next Enter finds an empty
        // input and closes the chat.
        Assert.True(hud.IsOpen(HudPanel.Chat));
        Assert.True(ui.IsTyping);

        input.TapKey(Key.Enter);
        _bed.Step(0.1);
        Assert.False(hud.IsOpen(HudPanel.Chat));
        Assert.False(ui.IsTyping);
        Assert.True(hud.controllerView.ActiveSelf);
        // The line just sent arrived while the chat was open, so it leaves nothing unread behind.
        Assert.Equal(0, chat.msgNotReaded);

        input.TapKey(Key.Enter);
        _bed.Step(0.1);
        input.TapKey(Key.Escape);
        _bed.Step(0.1);
        Assert.False(hud.IsOpen(HudPanel.Chat));
        Assert.False(ui.IsTyping);
    }

    [Fact]
    public void A_player_sending_faster_than_anyone_types_is_asked_to_wait_and_the_room_service_turns_away_a_peer_that_does_not()
    {
        var master = Master(_bed, storedWorld: null);
        var guest = Guest(_bed, "Ola");
        for (var i = 0; i < 6; i++)
        {
            Send(guest, "spam " + i);
        }

        // Six messages go out about 0.1 seconds apart and four get through. The request to wait
        // appears only to the sender; otherwise the master would have more than four lines.
        Assert.Equal(4, Lines(master).Count);
        Assert.Contains(Lines(guest), l => l == Game.Text.LocalizationTable.Of(guest.Runtime).GetText("CHATTOOFAST"));

        // A peer that goes round its own window: what the room takes is capped all the same.
        var relay = guest.Runtime.Objects.FindComponent<ChatManager>()!;
        // Waits long enough for the allowance used up by the first six messages to recover, so the
        // flood meets a full one.
        _bed.Step(20);
        // All 30 calls are made in one Act, without the chat view and its own limit in between.
        guest.Act(() =>
        {
            for (var i = 0; i < 30; i++)
            {
                relay.CallRPC("Ola", "flood " + i);
            }
        });
        _bed.Step(0.5);
        var arrived = Lines(master).Count(l => l.Contains("flood", StringComparison.Ordinal));
        // The expected number comes from the network manifest, so the test follows a changed rate.
        // It says something only while the burst is below the 30 calls made.
        Assert.Equal(GameNetworkManifest.Load().RemoteCalls[ChatManager.ChatMessageCall].Rate!.Value.Burst, arrived);
        // The surplus messages are dropped, but the sender is not put out of the room.
        Assert.True(guest.Session.InRoom);
    }
}
