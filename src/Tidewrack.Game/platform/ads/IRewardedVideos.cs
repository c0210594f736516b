namespace Tidewrack.Game.Platform.Ads;

/// <summary>
/// The rewarded-video service as the game's ad gate sees it: initialised once with the application key, it loads a
/// video, says whether one is ready, shows it, hears that the application paused, and reports a reward only when a
/// video was watched to its end. Its events come on the main loop.
/// </summary>
public interface IRewardedVideos
{
    /// <summary>A video was watched to its end: the reward is earned.</summary>
    event Action? RewardEarned;

    bool IsInitialised { get; }

    /// <summary>A loaded video waits to be shown.</summary>
    bool IsRewardedVideoAvailable { get; }

    /// <summary>A video is on the screen now.</summary>
    bool IsShowing { get; }

    void Init(string appKey);

    void ShowRewardedVideo();

    void LoadRewardedVideo();

    void OnApplicationPause(bool paused);
}
