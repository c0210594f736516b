using Tidewrack.Engine.Core;

namespace Tidewrack.Game.Platform;

/// <summary>Runs a reward once the player has earned it by watching a rewarded video.</summary>
public interface IRewardGate
{
    void ShowMediationAd(Action reward);
}

/// <summary>
/// The runtime's reward gate: the ad gate once it has put itself in the statics; until then a stand-in that grants
/// every reward at once, so the rewarded refills and revival work.
/// </summary>
public static class RewardGate
{
    public static IRewardGate Of(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.Statics.TryGet<IRewardGate>(out var gate) && gate is not null ? gate : GrantAtOnce.Instance;
    }

    private sealed class GrantAtOnce : IRewardGate
    {
        public static readonly GrantAtOnce Instance = new();

        public void ShowMediationAd(Action reward)
        {
            ArgumentNullException.ThrowIfNull(reward);
            reward();
        }
    }
}
