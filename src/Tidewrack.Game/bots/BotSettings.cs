namespace Tidewrack.Game.Bots;

/// <summary>Who a bot is, where it plays and what it does there.</summary>
public sealed record BotSettings
{
    /// <summary>The name the bot plays under (its account's display name).</summary>
    public required string Name { get; init; }

    /// <summary>The account's address; with no password the bot signs in with its device instead.</summary>
    public string? Email { get; init; }

    public string? Password { get; init; }

    /// <summary>The room to play in.</summary>
    public required string Room { get; init; }

    /// <summary>True: the bot creates the room; false: it joins it once the lobby lists it.</summary>
    public bool CreatesRoom { get; init; }

    /// <summary>What the bot does in the room, in order; the plan starts over at its end unless <see cref="Once"/>.</summary>
    public IReadOnlyList<BotActivity> Plan { get; init; } = DefaultPlan;

    /// <summary>Play the plan once and then stand idle (a scripted run checks what came of it).</summary>
    public bool Once { get; init; }

    /// <summary>Seconds of game time to rest between two activities.</summary>
    public double Pause { get; init; } = 1.0;

    /// <summary>What the bot crafts first when it can pay for it; after these, what it holds least of.</summary>
    public IReadOnlyList<string> Wanted { get; init; } = ["Floor", "Hook2", "Spear1", "Grill", "Hammock", "Foundation", "Axe1"];

    /// <summary>Resource packs watched for on one visit to the rewards.</summary>
    public int PacksPerVisit { get; init; } = 2;

    /// <summary>How long a fight with the shark goes on, in seconds of game time.</summary>
    public double SharkFightSeconds { get; init; } = 60;

    /// <summary>How far from the raft's middle its edge lies, for a bot waiting there for the shark.</summary>
    public float RaftRadius { get; init; } = 1.6f;

    /// <summary>What a bot does when nothing else is asked: everything a player does in the first minutes, over and over.</summary>
    public static readonly IReadOnlyList<BotActivity> DefaultPlan =
    [
        BotActivity.Rewards, BotActivity.Walk, BotActivity.Hook, BotActivity.Chat, BotActivity.Craft,
        BotActivity.Build, BotActivity.Walk, BotActivity.Hook, BotActivity.Swim,
    ];
}
