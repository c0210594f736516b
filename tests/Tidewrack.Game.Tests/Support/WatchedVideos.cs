using Tidewrack.Game.Platform.Ads;

namespace Tidewrack.Game.Tests.Support;

/// <summary>Rewarded videos always ready and watched to their end the moment they are shown, for tests of what a reward gives.</summary>
public sealed class WatchedVideos : IRewardedVideos
{
    public event Action? RewardEarned;

    public bool IsInitialised { get; private set; }

    public bool IsRewardedVideoAvailable => true;

    public bool IsShowing => false;

    public int Shows { get; private set; }

    public void Init(string appKey) => IsInitialised = true;

    public void LoadRewardedVideo()
    {
    }

    public void ShowRewardedVideo()
    {
        Shows++;
        RewardEarned?.Invoke();
    }

    public void OnApplicationPause(bool paused)
    {
    }
}
