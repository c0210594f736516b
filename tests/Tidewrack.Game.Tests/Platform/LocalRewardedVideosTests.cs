/*
 * Takes the rewarded video component through loading, playing, skipping, pausing and a bad key, in
 * a runtime whose time moves only when a test calls Step. The constructor counts earned rewards in
 * _rewards, and calls on the component go through Act, which enters the runtime around them. The
 * order is Init, enough steps for the load, then ShowRewardedVideo, after which the overlay can be
 * read.
 */
using Tidewrack.Engine.Core;
using Tidewrack.Engine.Logging;
using Tidewrack.Game.Platform.Ads;

namespace Tidewrack.Game.Tests.Platform;

/// <summary>The desktop's rewarded videos: a delay to load, a full-screen film with its countdown, the reward only at its end.</summary>
public sealed class LocalRewardedVideosTests : IDisposable
{
    private readonly GameRuntime _runtime = new(new RuntimeOptions { LogToStandardError = false });
    private readonly LocalRewardedVideos _videos;
    private int _rewards;

    public LocalRewardedVideosTests()
    {
        using (_runtime.Enter())
        {
            // The durations are set before the component joins its object, so they hold from its
            // first moment. The tests step just short of and just past these 3 and 15 seconds.
            _videos = _runtime.CreateObject("Videos").Add(new LocalRewardedVideos { loadSeconds = 3f, videoSeconds = 15f });
        }

        _videos.RewardEarned += () => _rewards++;
    }

    public void Dispose() => _runtime.Dispose();

    private void Act(Action action)
    {
        using (_runtime.Enter())
        {
            action();
        }
    }

    [Fact]
    public void A_video_is_ready_after_its_load_and_rewards_only_once_it_has_run_to_its_end()
    {
        Act(() => _videos.Init("7a3c19e5"));
        _runtime.Step(2.9);
        Assert.False(_videos.IsRewardedVideoAvailable);
        _runtime.Step(0.2);
        Assert.True(_videos.IsRewardedVideoAvailable);

        Act(_videos.ShowRewardedVideo);
        var overlay = _videos.Overlay!;
        Assert.True(overlay.IsShown);
        Assert.Equal("Reward in 15 s", overlay.Countdown.Text);
        // With 0.2 of 15 seconds left the countdown still says 1, so it rounds up, and the bar
        // stands at 14.8 / 15, about 0.987, inside the range below.
        _runtime.Step(14.8);
        Assert.Equal(0, _rewards);
        Assert.Equal("Reward in 1 s", overlay.Countdown.Text);
        Assert.InRange(overlay.Progress.FillAmount, 0.97f, 0.995f);

        _runtime.Step(0.3);
        Assert.Equal(1, _rewards);
        Assert.Equal("Reward earned!", overlay.Countdown.Text);
        Assert.Equal("Close", overlay.Skip.Label!.Text);

        // Closed, the next one loads by itself; the reward came once.
        Act(overlay.Skip.Click);
        Assert.False(overlay.IsShown);
        _runtime.Step(3.1);
        Assert.True(_videos.IsRewardedVideoAvailable);
        Assert.Equal(1, _rewards);
    }

    [Fact]
    public void Skipping_forfeits_the_reward_and_a_new_video_loads()
    {
        Act(() => _videos.Init("7a3c19e5"));
        _runtime.Step(3.1);
        Act(_videos.ShowRewardedVideo);
        _runtime.Step(10);

        Act(_videos.Overlay!.Skip.Click);
        // Long enough for the 5 seconds left of the film and the 3 seconds of loading, so a reward
        // paid late would show up as well as the new video.
        _runtime.Step(20);

        Assert.Equal(0, _rewards);
        Assert.False(_videos.IsShowing);
        Assert.True(_videos.IsRewardedVideoAvailable);
    }

    [Fact]
    public void While_the_game_is_paused_neither_the_load_nor_the_film_moves_on()
    {
        Act(() => _videos.Init("7a3c19e5"));
        Act(() => _videos.OnApplicationPause(true));
        // The runtime keeps stepping while the component is told of the pause, so these 10 seconds
        // would finish the 3-second load if it did not hold still.
        _runtime.Step(10);
        Assert.False(_videos.IsRewardedVideoAvailable);

        Act(() => _videos.OnApplicationPause(false));
        _runtime.Step(3.1);
        Act(_videos.ShowRewardedVideo);
        Act(() => _videos.OnApplicationPause(true));
        _runtime.Step(30);
        Assert.Equal(0, _rewards);

        Act(() => _videos.OnApplicationPause(false));
        // The pause came before any of the film had played, so its full 15 seconds are still to
        // run after the resume.
        _runtime.Step(15.1);
        Assert.Equal(1, _rewards);
    }

    /// <summary>
    /// The cases include seven characters, nine, and eight with a g, which is no hex digit, so both
    /// length and alphabet are tested.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("7a3c19e")]
    [InlineData("7a3c19e5f")]
    [InlineData("7a3c19g5")]
    public void Without_an_application_key_of_eight_hex_digits_nothing_ever_loads(string key)
    {
        Act(() => _videos.Init(key));
        // Asks for the load and the film outright, to show that a refused Init blocks these too:
        // no overlay is made, and the log holds an error about the key.
        Act(_videos.LoadRewardedVideo);
        _runtime.Step(10);
        Act(_videos.ShowRewardedVideo);

        Assert.False(_videos.IsInitialised);
        Assert.False(_videos.IsRewardedVideoAvailable);
        Assert.Null(_videos.Overlay);
        Assert.True(_runtime.Log.Contains("application key", LogLevel.Error));
    }
}
