/*
 * Checks that a character ends up on the deck and not in the water when the world's record arrives
 * late. The master is opened without waiting for its world, the bed runs while the store holds
 * back its answer, and only then is the read allowed to finish. The character is looked up on the
 * peer under test, which is the master itself or a guest who joined during the wait.
 */
using System.Numerics;
using Tidewrack.Game.Inventory;
using Tidewrack.Game.Player;
using Tidewrack.Game.Tests.Support;
using Tidewrack.TestSupport.Game;
using static Tidewrack.Game.Tests.Support.WorldBed;

namespace Tidewrack.Game.Tests.World;

/// <summary>The local character comes into the game on the deck, however long the world's read takes to land.</summary>
public sealed class SpawnOnDeckTests : IDisposable
{
    private readonly RoomBed _bed = RoomBed.ForGame();

    public void Dispose() => _bed.Dispose();

    public enum Path
    {
        NewPlayer,
        UnreadableWorld,
        ReturningPlayer,
        GuestOfAMasterStillReading,
    }

    private const string SavedOnTheDeck =
        """{"level":3,"experience":0.0,"thirst":0.8,"hungry":0.8,"health":1.0,"sleep":1.0,"sleeping":false,"positionX":1.5,"positionY":0.2,"positionZ":2.2,"db_items":[]}""";

    [Theory]
    [InlineData(Path.NewPlayer)]
    [InlineData(Path.UnreadableWorld)]
    [InlineData(Path.ReturningPlayer)]
    [InlineData(Path.GuestOfAMasterStillReading)]
    public void A_character_whose_world_is_slow_to_read_stands_on_the_deck_once_the_raft_is_built(Path path)
    {
        // The array is valid JSON but no world record; the null paths have nothing stored at all.
        // The final position check is the same for all paths, so each must end with a deck around
        // the two starting places.
        var stored = path switch
        {
            Path.UnreadableWorld => "[1,2,3]",
            Path.ReturningPlayer => Record(RoomName, Entry("Floor", new Vector3(0, 0, 2)), Entry("Floor", new Vector3(2, 0, 2))),
            _ => null,
        };
        var inventory = new FakeInventoryStore { UserId = "uid-Mira" };
        if (path == Path.ReturningPlayer)
        {
            inventory.Hold(inventory.UserId, SavedOnTheDeck);
        }
        var master = Master(_bed, stored, waitForWorld: false, readAhead: false, alsoRegister: r => r.Statics.Set<IInventoryStore>(inventory));
        var player = path == Path.GuestOfAMasterStillReading ? Guest(_bed, "Ola") : master;

        // The world's read stays out for three seconds of game time: no raft yet to stand on.
        _bed.Step(3);
        Assert.False(WorldOf(master)!.WorldReady);
        Assert.Empty(Blocks(master, "Floor"));

        master.Store.Answers = true;
        Assert.True(_bed.StepUntil(() => WorldOf(master)!.WorldReady, 10));
        Assert.True(_bed.StepUntil(() => Character(player) is not null, 5), "the character never came");
        // Three more seconds let a character that spawned over open water or slipped through the
        // deck sink far enough to be caught.
        _bed.Step(3);

        var character = Character(player)!;
        var at = character.Transform.Position;
        Assert.False(character.Get<PlayerController>()!.swimming, $"the character is swimming at {at}");
        // Floors centred at x 0 and 2 with a half width of 1 cover x from -1 to 3 and, around z 2,
        // z from 1 to 3.
        Assert.InRange(at.X, -1f, 3f);
        Assert.InRange(at.Z, 1f, 3f);
        Assert.InRange(at.Y, 0.1f, 1f);
    }

    private static Engine.Objects.SceneObject? Character(BedPeer peer)
    {
        // The statics belong to a runtime, so they are read with that peer's runtime entered; the
        // using leaves it again on return.
        using (peer.Runtime.Enter())
        {
            return PlayerStatics.Of(peer.Runtime).LocalPlayer;
        }
    }
}
