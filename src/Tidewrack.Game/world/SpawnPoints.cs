using System.Numerics;
using Tidewrack.Rooms.Client;

namespace Tidewrack.Game.World;

/// <summary>
/// Where a player's character comes into the game, before the inventory puts it where it was saved (or on the deck,
/// for a new player): one place per player of the room, in the water along the near side of the starter raft, a
/// stroke from its edge and facing it, so no two players start inside each other.
/// </summary>
public static class SpawnPoints
{
    /// <summary>The places, the first for the room's first player; as many as a room has players.</summary>
    public static readonly IReadOnlyList<Vector3> Places =
    [
        new(1f, 0f, -0.5f),
        new(-1f, 0f, -0.5f),
        new(3f, 0f, -0.5f),
        new(-3f, 0f, -0.5f),
        new(5f, 0f, -0.5f),
    ];

    /// <summary>Facing the raft (it lies toward +z).</summary>
    public static Quaternion Facing => Quaternion.Identity;

    /// <summary>The place of the local player: by its rank among the players now in the room (null outside a room: the first).</summary>
    public static Vector3 For(CurrentRoom? room) => Places[RankOf(room) % Places.Count];

    /// <summary>How many players now in the room came in before the local one.</summary>
    public static int RankOf(CurrentRoom? room) => room is null ? 0 : room.Players.Keys.Count(actor => actor < room.LocalActor);
}
