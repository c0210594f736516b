namespace Tidewrack.Game.World;

/// <summary>The world record of one raft: the room it was last played in and its blocks in creation order.</summary>
public sealed class Data
{
    /// <summary>The room the raft was last played in; "default" when built without a name.</summary>
    public string name = "default";

    public List<Info> builds = [];
}
