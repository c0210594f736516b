/*
 * Drives a MediationManager against a scripted video service, so that each test decides when a
 * video is ready and when a reward arrives. The constructor registers that service in the
 * runtime's statics and then creates the gate; the tests press through ShowMediationAd, raise the
 * reward by hand and read the counters on both sides. Calls to the gate run inside the entered
 * runtime, by way of Act or the constructor.
 */
using Tidewrack.Engine.Core;
using Tidewrack.Game.Hud;
using Tidewrack.Game.Platform;
using Tidewrack.Game.Platform.Ads;
using Tidewrack.Game.Scene;

namespace Tidewrack.Game.Tests.Hud;

/// <summary>The one reward gate: an action waits for the service's reward event and runs once.</summary>
public sealed class MediationManagerTests : IDisposable
{
    private readonly GameRuntime _runtime = new(new RuntimeOptions { LogToStandardError = false });
    private readonly ScriptedVideos _videos = new();
    private readonly MediationManager _gate;
    private int _runs;

    public MediationManagerTests()
    {
        // The service goes in before the gate is made, because the gate's Init call is expected to
        // have reached it by the time the constructor ends.
        _runtime.Statics.Set<IRewardedVideos>(_videos);
        using (_runtime.Enter())
        {
            _gate = MediationManager.Create(_runtime);
        }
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
    public void The_gate_sets_the_service_up_with_the_builds_application_key()
    {
        Assert.Equal([AdSettings.Shipped.AppKey], _videos.Keys);
        Assert.True(AdSettings.IsAppKey(AdSettings.Shipped.AppKey));
    }

    [Fact]
    public void Two_presses_while_no_video_is_ready_run_nothing_ask_for_a_load_twice_and_tell_the_player()
    {
        Act(() => _gate.ShowMediationAd(() => _runs++));
        Act(() => _gate.ShowMediationAd(() => _runs++));
        // This reward belongs to no show. It must find nothing waiting, which proves that the two
        // refused presses did not leave their actions behind.
        _videos.Reward();

        Assert.Equal(0, _runs);
        Assert.Equal(2, _videos.Loads);
        Assert.Equal(0, _videos.Shows);
        Assert.Equal(2, MessageFeedState.Of(_runtime).message.Count(m => m == "No video is ready yet. Try again in a moment."));
    }

    [Fact]
    public void The_action_runs_once_per_reward_event_and_a_second_event_without_a_new_show_runs_nothing()
    {
        _videos.Ready = true;
        Act(() => _gate.ShowMediationAd(() => _runs++));
        Assert.Equal(1, _videos.Shows);
        Assert.Equal(0, _runs);

        _videos.Reward();
        // The first event uses the action up, so this one finds none and the count stays at 1.
        _videos.Reward();

        Assert.Equal(1, _runs);
    }

    [Fact]
    public void A_new_show_replaces_the_action_still_waiting_from_a_video_closed_without_reward()
    {
        var ran = new List<string>();
        _videos.Ready = true;
        Act(() => _gate.ShowMediationAd(() => ran.Add("refill")));
        // No reward came between the two shows, so "refill" is still waiting here and is
        // overwritten; the single event below then runs "revival" alone.
        Act(() => _gate.ShowMediationAd(() => ran.Add("revival")));
        _videos.Reward();

        Assert.Equal(["revival"], ran);
    }

    [Fact]
    public void A_second_gate_destroys_itself_and_every_reward_still_goes_through_the_first()
    {
        MediationManager? second = null;
        Act(() => second = MediationManager.Create(_runtime));
        _runtime.Step(0.1);

        Assert.True(second!.Object.IsDestroyed);
        Assert.False(_gate.Object.IsDestroyed);
        Assert.Same(_gate, RewardGate.Current(_runtime));
        // A single key means that the second gate did not set the service up again before it went.
        Assert.Single(_videos.Keys);

        _videos.Ready = true;
        Act(() => RewardGate.Of(_runtime).ShowMediationAd(() => _runs++));
        _videos.Reward();
        Assert.Equal(1, _runs);
    }

    [Fact]
    public void The_gate_lives_across_scenes_and_forwards_the_applications_pause()
    {
        _runtime.Scenes.Register("next", r => r.CreateObject("Thing"));
        _runtime.Scenes.LoadNow("next");
        _runtime.Step(0.1);
        Assert.False(_gate.Object.IsDestroyed);

        _runtime.SetPaused(true);
        _runtime.SetPaused(false);
        // The whole list is compared, so the scene change before it must not have sent a pause of
        // its own.
        Assert.Equal([true, false], _videos.Pauses);
    }

    /// <summary>A service whose readiness and reward events the test decides.</summary>
    private sealed class ScriptedVideos : IRewardedVideos
    {
        public event Action? RewardEarned;

        public bool IsInitialised => Keys.Count > 0;

        public bool Ready { get; set; }

        public bool IsRewardedVideoAvailable => Ready;

        public bool IsShowing { get; private set; }

        public List<string> Keys { get; } = [];

        public List<bool> Pauses { get; } = [];

        public int Loads { get; private set; }

        public int Shows { get; private set; }

        public void Init(string appKey) => Keys.Add(appKey);

        public void LoadRewardedVideo() => Loads++;

        public void ShowRewardedVideo()
        {
            Shows++;
            IsShowing = true;
        }

        public void OnApplicationPause(bool paused) => Pauses.Add(paused);

        /// <summary>
        /// Raises the event whatever Ready and Shows say, which is how tests send stray and
        /// repeated rewards. Without a subscriber it does nothing.
        /// </summary>
        public void Reward() => RewardEarned?.Invoke();
    }
}
