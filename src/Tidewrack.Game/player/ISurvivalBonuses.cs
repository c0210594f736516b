namespace Tidewrack.Game.Player;

/// <summary>What the worn equipment adds to the survival values, and what a revival does to the player's things.</summary>
public interface ISurvivalBonuses
{
    float DefenceValue { get; }

    float ThirstRegenerationValue { get; }

    float HungryRegenerationValue { get; }

    float HealthRegenerationValue { get; }

    /// <summary>A revival: items that do not wear out keep <paramref name="mult"/> of their counts.</summary>
    void ResurrectionItemsUpdate(float mult);
}
