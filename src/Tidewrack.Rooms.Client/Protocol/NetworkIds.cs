namespace Tidewrack.Rooms.Protocol;

/// <summary>
/// Object ids: each actor creates objects in its own range (actor × <see cref="PerActor"/> + n), so a peer can name a new
/// object at once without asking the server; ids below <see cref="PerActor"/> belong to objects built into a scene.
/// </summary>
public static class NetworkIds
{
    public const int PerActor = 1_000_000;

    /// <summary>Actors above this cannot have a range of their own.</summary>
    public const int MaxActor = (int.MaxValue / PerActor) - 1;

    public static int ActorOf(int id) => id / PerActor;

    public static bool IsSceneId(int id) => id is > 0 and < PerActor;

    public static int First(int actor) => (actor * PerActor) + 1;
}
