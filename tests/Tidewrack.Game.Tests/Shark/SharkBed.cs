using System.Numerics;
using Tidewrack.Engine.Objects;
using Tidewrack.Game.Sharks;
using Tidewrack.Game.Tests.Support;
using Tidewrack.Game.World;

namespace Tidewrack.Game.Tests.Sharks;

/// <summary>Reaching the shark of each peer of a <see cref="RoomBed"/>, and putting it where a test wants it.</summary>
internal static class SharkBed
{
    public static Shark SharkOf(BedPeer peer) =>
        Assert.IsType<Shark>(peer.Runtime.Objects.FindComponent<Shark>());

    public static SharkStatics Values(BedPeer peer) => SharkStatics.Of(peer.Runtime);

    public static SharkTrigger MouthOf(Shark shark) => Assert.IsType<SharkTrigger>(shark.Object.GetInChildren<SharkTrigger>());

    /// <summary>The peer's pieces of shark meat now in the world.</summary>
    public static int Meat(BedPeer peer) =>
        peer.Session.Views.Values.Count(v => v.TemplateName == Shark.MeatTemplate && !v.Object.IsDestroyed);

    /// <summary>Holds the shark still at <paramref name="at"/> (its waypoint there too), facing +Z.</summary>
    public static void Hold(BedPeer peer, Shark shark, Vector3 at)
    {
        peer.Act(() =>
        {
            shark.Transform.SetPositionAndRotation(at, Quaternion.Identity);
            shark.newWaypointlocation = at;
        });
    }

    /// <summary>An object with a tag, for the mouth to touch.</summary>
    public static SceneObject Tagged(BedPeer peer, string tag)
    {
        SceneObject made = null!;
        peer.Act(() =>
        {
            made = peer.Runtime.CreateObject(tag);
            made.Tag = tag;
        });
        return made;
    }

    public static CraftedItem FloorAt(BedPeer peer, Vector3 local) =>
        WorldBed.Blocks(peer, "Floor").Single(b => Vector3.Distance(b.Transform.LocalPosition, local) < 0.01f).Object.Get<CraftedItem>()!;
}
