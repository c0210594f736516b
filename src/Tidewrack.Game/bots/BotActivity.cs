namespace Tidewrack.Game.Bots;

/// <summary>One thing a bot does in a room, each through the controls a player uses.</summary>
public enum BotActivity
{
    /// <summary>Walks about the deck with the movement keys, turning with the mouse.</summary>
    Walk,

    /// <summary>Walks off the raft, swims a little and turns back.</summary>
    Swim,

    /// <summary>Takes a hook from the quick bar, charges and throws it with the action key and reels it home.</summary>
    Hook,

    /// <summary>Opens the crafting panel and crafts the first thing it can pay for.</summary>
    Craft,

    /// <summary>Enters build mode with a block it holds, looks for a place where the ghost is green and places it.</summary>
    Build,

    /// <summary>Opens the chat, types a line and sends it.</summary>
    Chat,

    /// <summary>Opens the rewards (M) and watches videos for the resource packs it is short of.</summary>
    Rewards,

    /// <summary>Casts the fishing rod at the sea and lands the fish when it bites.</summary>
    Fish,

    /// <summary>Goes to a grill on the raft and puts raw food on it, then takes the meal off.</summary>
    Cook,

    /// <summary>Goes to a hammock on the raft and lies down in it until morning.</summary>
    Sleep,

    /// <summary>With a spear or a gun in hand, turns towards the shark and strikes whenever it is in reach.</summary>
    FightShark,

    /// <summary>Leaves the room from the game menu and goes back into it from the lobby.</summary>
    LeaveAndReturn,
}
