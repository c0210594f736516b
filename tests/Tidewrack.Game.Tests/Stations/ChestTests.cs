/*
 * Follows stacks between a guest and a chest owned by the master, through the remote calls, the
 * chest's text and the raft's save. OpenChest prepares both copies of one chest, the guest then
 * asks through its own copy, and a Step gives the messages time to travel before the results are
 * read. The master's copy decides what is kept, and whatever it hands out arrives as a gift call
 * that GiftLog writes down on the guest's side. Other tests exercise ChestContents alone, and
 * ChestSaveTests carries a chest's text from one room into the next.
 */
using System.Numerics;
using Tidewrack.Engine.Objects;
using Tidewrack.Game.Platform.Network;
using Tidewrack.Game.Stations;
using Tidewrack.Game.Tests.Support;
using Tidewrack.Game.World;
using static Tidewrack.Game.Tests.Support.WorldBed;

namespace Tidewrack.Game.Tests.Stations;

/// <summary>What a chest holds: kept by the master, given to the asker alone, refused when it cannot be kept, saved with the raft.</summary>
public sealed class ChestTests : IDisposable
{
    private readonly StationBed _bed = new();

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// Places a chest, joins a guest and has that guest open the lid, so the chest will accept puts
    /// and takes. Mine is the master's copy, Theirs the guest's, and Given logs gifts reaching the
    /// guest's copy. The log is added before anything is put in, so no gift is missed.
    /// </summary>
    private (Chest Mine, Chest Theirs, GiftLog Given, BedPeer Guest) OpenChest(string? holding = null)
    {
        var block = _bed.Place("Chest", new Vector3(0, 0, 2), someStr: holding);
        var guest = _bed.Join("Ola");
        var theirs = StationBed.On<Chest>(guest, block);
        var given = StationBed.CopyOn(guest, block).Add(new GiftLog());
        guest.Act(() => theirs.ChestSwitch());
        _bed.Bed.Step(0.3);
        return (block.Get<Chest>()!, theirs, given, guest);
    }

    [Fact]
    public void A_stack_put_in_by_a_guest_is_kept_by_the_master_and_shown_on_every_peer_and_taken_out_by_that_guest_alone()
    {
        var (mine, theirs, given, guest) = OpenChest();
        guest.Act(() => theirs.Put("Log", 5, 0f));
        guest.Act(() => theirs.Put("Log", 2, 0f));
        guest.Act(() => theirs.Put("Axe2", 1, 62.5f));
        _bed.Bed.Step(0.4);
        // The 5 and 2 logs join in one slot of 7, while the axe keeps a slot of its own with its
        // wear of 62.5.
        var expected = new[] { new ChestSlot("Log", 7, 0f), new ChestSlot("Axe2", 1, 62.5f) };
        Assert.Equal(expected, mine.Contents!.Slots);
        Assert.Equal(expected, theirs.Contents!.Slots);
        Assert.Empty(given.Gifts);

        // A take names both the slot and the item expected there. The logs hold slot 0, so the axe
        // is at 1.
        guest.Act(() => theirs.Take(1, "Axe2"));
        _bed.Bed.Step(0.4);
        Assert.Equal([(guest.Session.LocalActor, "Axe2", 1, 62.5f)], given.Gifts);
        Assert.Equal([new ChestSlot("Log", 7, 0f)], theirs.Contents!.Slots);

        // A second ask for a stack that is gone gives nothing.
        guest.Act(() => theirs.Take(1, "Axe2"));
        // Slot 0 does exist but holds logs, so the name does not match and nothing may be given.
        guest.Act(() => theirs.Take(0, "Rope"));
        _bed.Bed.Step(0.4);
        // The log of gifts is never emptied, so the one entry is still the axe from the first
        // take.
        Assert.Single(given.Gifts);
        Assert.Equal([new ChestSlot("Log", 7, 0f)], mine.Contents!.Slots);
    }

    [Fact]
    public void A_stack_the_chest_cannot_keep_goes_back_and_what_is_no_item_is_neither_kept_nor_given()
    {
        var (mine, theirs, given, guest) = OpenChest();
        guest.Act(() =>
        {
            for (var i = 0; i < ChestContents.Capacity; i++)
            {
                // Each worn axe fills a slot of its own, so this loop leaves the chest full.
                theirs.Put("Axe1", 1, 90f);
            }

            // The spear is a proper item without room, so it comes back with its wear of 40. The
            // three after it are an unknown name, a negative count and two worn axes in one stack,
            // and these must vanish without a gift.
            theirs.Put("Spear1", 1, 40f);
            theirs.Put("Gold bars", 3, 0f);
            theirs.Put("Log", -4, 0f);
            theirs.Put("Axe1", 2, 50f);
        });
        _bed.Bed.Step(0.4);
        Assert.Equal(ChestContents.Capacity, mine.Contents!.Slots.Count);
        Assert.Equal([(guest.Session.LocalActor, "Spear1", 1, 40f)], given.Gifts);

        // A closed chest takes nothing in and gives nothing out.
        guest.Act(() => theirs.ChestSwitch());
        _bed.Bed.Step(0.3);
        guest.Act(() =>
        {
            theirs.Take(0, "Axe1");
            theirs.Put("Rope", 1, 0f);
        });
        _bed.Bed.Step(0.4);
        Assert.Equal(ChestContents.Capacity, mine.Contents!.Slots.Count);
        // The take gave nothing, but the rope put into the closed chest is returned rather than
        // lost. The spear is still listed from before.
        Assert.Equal([(guest.Session.LocalActor, "Spear1", 1, 40f), (guest.Session.LocalActor, "Rope", 1, 0f)], given.Gifts);
    }

    [Fact]
    public void Only_the_masters_gift_is_booked()
    {
        var (_, theirs, given, guest) = OpenChest();
        var id = theirs.Identity!;
        // The guest sends the gift call itself, to everyone, so it also runs on the guest's own
        // copy. There SentByMaster is false and the log files it under Refused.
        guest.Act(() => id.Call(Chest.GiveCall, Rooms.Protocol.RpcTarget.All, guest.Session.LocalActor, "Gun", 1, 100f));
        _bed.Bed.Step(0.3);
        Assert.Equal(["from another peer"], given.Refused);
    }

    [Fact]
    public void A_chest_whose_text_cannot_be_read_is_left_as_it_was_and_gives_a_put_back()
    {
        var (mine, theirs, given, guest) = OpenChest(holding: "logs");
        Assert.Null(mine.Contents);
        guest.Act(() => theirs.Put("Log", 3, 0f));
        _bed.Bed.Step(0.4);
        // The put must not replace the unreadable text with a fresh chest, as that would destroy
        // whatever it stood for. The three logs go back to the guest instead.
        Assert.Equal("logs", mine.craftedItem!.SomeStringValue);
        Assert.Single(given.Gifts);
    }

    [Theory]
    [InlineData("", 0)]
    [InlineData("""{"slots":[]}""", 0)]
    [InlineData("""{"slots":[{"name":"Log","count":3,"wear":0}]}""", 1)]
    public void A_chests_text_reads_back_as_it_was_written(string text, int stacks)
    {
        Assert.True(ChestContents.TryRead(text, out var contents));
        Assert.Equal(stacks, contents.Slots.Count);
        // Reading, writing and reading again must give equal slots. The slots are compared and not
        // the texts, so the spelling of the JSON is free to differ.
        Assert.True(ChestContents.TryRead(contents.Write(), out var again));
        Assert.Equal(contents.Slots, again.Slots);
    }

    /// <summary>
    /// Beside plain text these are JSON of nearly the right shape: slots as an object, a count of
    /// zero, a stack without its wear. One bad stack is enough to reject the whole text.
    /// </summary>
    [Theory]
    [InlineData("logs")]
    [InlineData("""{"slots":{}}""")]
    [InlineData("""{"slots":[{"name":"Log","count":0,"wear":0}]}""")]
    [InlineData("""{"slots":[{"name":"Log","count":3}]}""")]
    [InlineData("""{"slots":[{"name":"","count":3,"wear":0}]}""")]
    public void Text_that_is_not_a_chests_is_not_read(string text) => Assert.False(ChestContents.TryRead(text, out _));

    [Fact]
    public void A_full_chest_stays_within_what_a_stream_may_carry()
    {
        var contents = ChestContents.Empty;
        for (var i = 0; i < ChestContents.Capacity; i++)
        {
            // TryPut hands the new contents back through the out argument, which feeds the next
            // round. A wearing item with a long name and a wear of five digits fills each slot
            // with plenty of text.
            Assert.True(contents.TryPut(new ChestSlot("SailorShirt", 1, 99.999f), wears: true, out contents));
        }

        Assert.False(contents.TryPut(new ChestSlot("Log", 1, 0f), wears: false, out _));
        Assert.True(contents.Write().Length <= ChestContents.MaxTextLength);
        // The text travels as one string value, so it must fit the protocol's limit as well as the
        // chest's own.
        Assert.True(contents.Write().Length <= Rooms.Protocol.NetValue.MaxStringLength);
    }

    /// <summary>Records the gifts the master sends this peer's copy of a chest, and the ones it refuses.</summary>
    private sealed class GiftLog : NetworkBehaviour
    {
        public List<(int Actor, string Name, int Count, float Wear)> Gifts { get; } = [];

        public List<string> Refused { get; } = [];

        /// <summary>
        /// Listens under the same call name as the chest, so the types and their order here must
        /// match what GiveCall is sent with: actor, name, count, wear.
        /// </summary>
        protected override void RegisterRemoteCalls(RemoteCallTable calls) =>
            calls.Add<int, string, int, float>(Chest.GiveCall, (actor, name, count, wear, info) =>
            {
                if (info.SentByMaster)
                {
                    Gifts.Add((actor, name, count, wear));
                }
                else
                {
                    Refused.Add("from another peer");
                }
            });
    }
}

/// <summary>A chest's stack survives the owner's save and the next room's load exactly.</summary>
public sealed class ChestSaveTests : IDisposable
{
    /// <summary>
    /// This is the room of the first session; the test opens a second one to load what was saved
    /// here.
    /// </summary>
    private readonly RoomBed _bed = RoomBed.ForGame();

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void What_a_chest_holds_is_saved_with_the_raft_and_comes_back_exactly_in_the_next_room()
    {
        // The name in Cyrillic letters and the fractional wear show that the save keeps the text
        // character for character.
        const string held = """{"slots":[{"name":"Log","count":7,"wear":0},{"name":"Axe2","count":1,"wear":62.5},{"name":"Плот","count":1,"wear":0}]}""";
        var master = Master(_bed, Record("r", Entry("Floor", new Vector3(0, 0, 2)), Entry("Chest", new Vector3(0, 0, 4))));
        var chest = Blocks(master, "Chest").Single().Object.Get<Chest>()!;
        // The text is set directly, not through Put, so no item rules apply to it and only saving
        // and loading are tested.
        master.Act(() => chest.craftedItem!.SomeStringValue = held);
        master.Act(() => WorldOf(master)!.SaveData());
        var saved = master.Store.Record(master.Uid)!;
        Assert.Equal(held, saved.builds.Single(b => b.name == "Chest").someStr);

        using var next = RoomBed.ForGame();
        // The second room starts from the record as the first room's store holds it, so the whole
        // way through storage is covered.
        var again = Master(next, master.Store.Stored[master.Uid]);
        var restored = Blocks(again, "Chest").Single().Object.Get<Chest>()!;
        Assert.Equal(held, restored.craftedItem!.SomeStringValue);
        Assert.False(restored.chestState);
    }
}
