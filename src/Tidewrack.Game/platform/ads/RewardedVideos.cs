using Tidewrack.Engine.Core;

namespace Tidewrack.Game.Platform.Ads;

/// <summary>
/// The runtime's rewarded-video service: one put into the statics (a test's own), or else this desktop's local one,
/// made the first time it is asked for, with the build's settings.
/// </summary>
public static class RewardedVideos
{
    public static IRewardedVideos Of(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (runtime.Statics.TryGet<IRewardedVideos>(out var service) && service is not null && service is not LocalRewardedVideos { IsDestroyed: true })
        {
            return service;
        }

        var settings = AdSettings.Shipped;
        var local = runtime.CreateObject("RewardedVideos").Add(new LocalRewardedVideos
        {
            loadSeconds = settings.LoadSeconds,
            videoSeconds = settings.VideoSeconds,
        });
        runtime.Statics.Set<IRewardedVideos>(local);
        return local;
    }
}
