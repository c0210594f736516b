using Tidewrack.Engine.Core;

namespace Tidewrack.Game.Platform;

/// <summary>Runs a reward once the player has earned it by watching a rewarded video.</summary>
public interface IRewardGate
{
    void ShowMediationAd(Action reward);
}

/// <summary>
/// The runtime's reward gate as callers keep it: it hands each request to the ad gate that has put itself into the
/// statics at that moment, so a caller that asked before the gate woke still reaches it. Without a gate nothing is
/// granted and the log says so.
/// </summary>
public static class RewardGate
{
    public static IRewardGate Of(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return new Forwarding(runtime);
    }

    /// <summary>The gate in the statics now, or null.</summary>
    public static IRewardGate? Current(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.Statics.TryGet<IRewardGate>(out var gate) ? gate : null;
    }

    private sealed class Forwarding(GameRuntime runtime) : IRewardGate
    {
        public void ShowMediationAd(Action reward)
        {
            ArgumentNullException.ThrowIfNull(reward);
            if (Current(runtime) is { } gate)
            {
                gate.ShowMediationAd(reward);
            }
            else
            {
                runtime.Log.Warning("No rewarded-video gate runs here; nothing was granted.");
            }
        }
    }
}
