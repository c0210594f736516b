using Tidewrack.Engine.Objects;

namespace Tidewrack.Game.Platform.Ads;

/// <summary>
/// The rewarded-video service of this desktop, on an object that lives across scenes. A video takes
/// <see cref="loadSeconds"/> of game time to load; shown, it runs <see cref="videoSeconds"/> on a full-screen overlay
/// (<see cref="RewardedVideoOverlay"/>) and reports the reward only when it has run to its end. Skipping closes it with
/// no reward. After a video has closed the next one loads by itself. While the application is paused nothing counts.
/// Without a valid application key it never loads anything.
/// </summary>
public sealed class LocalRewardedVideos : Component, IRewardedVideos
{
    // Authored with the service.
    public float loadSeconds = 3f;
    public float videoSeconds = 15f;

    // Run-time state.
    public VideoState state = VideoState.Empty;
    public float loadLeft;
    public float watched;
    public bool paused;

    private RewardedVideoOverlay? _overlay;

    public event Action? RewardEarned;

    public enum VideoState
    {
        Empty,
        Loading,
        Ready,
        Showing,
        Ended,
    }

    public bool IsInitialised { get; private set; }

    public string AppKey { get; private set; } = "";

    public bool IsRewardedVideoAvailable => state == VideoState.Ready;

    public bool IsShowing => state is VideoState.Showing or VideoState.Ended;

    /// <summary>How many times a load was asked for (a load already under way is not started again).</summary>
    public int LoadRequests { get; private set; }

    /// <summary>The overlay, made the first time a video is shown.</summary>
    public RewardedVideoOverlay? Overlay => _overlay;

    public void Init(string appKey)
    {
        if (IsInitialised)
        {
            return;
        }

        if (!AdSettings.IsAppKey(appKey))
        {
            Runtime.Log.Error("The rewarded videos need an application key of eight hexadecimal digits; none will load.");
            return;
        }

        AppKey = appKey;
        IsInitialised = true;
        LoadRewardedVideo();
    }

    public void LoadRewardedVideo()
    {
        LoadRequests++;
        if (!IsInitialised)
        {
            Runtime.Log.Warning("The rewarded videos were not set up; nothing loads.");
            return;
        }

        if (state == VideoState.Empty)
        {
            state = VideoState.Loading;
            loadLeft = loadSeconds;
        }
    }

    public void ShowRewardedVideo()
    {
        if (state != VideoState.Ready)
        {
            Runtime.Log.Warning("No rewarded video is loaded; nothing was shown.");
            return;
        }

        state = VideoState.Showing;
        watched = 0f;
        _overlay ??= CreateOverlay();
        _overlay.Show(true);
        _overlay.Frame(0f, videoSeconds);
    }

    public void OnApplicationPause(bool paused) => this.paused = paused;

    /// <summary>The overlay's button: while the video runs it is skipped (no reward); once it has ended it is closed.</summary>
    public void Skip()
    {
        if (!IsShowing)
        {
            return;
        }

        if (state == VideoState.Showing)
        {
            Runtime.Log.Info("The rewarded video was skipped; no reward.");
        }

        state = VideoState.Empty;
        _overlay?.Show(false);
        LoadRewardedVideo();
    }

    protected override void Wake() => Object.KeepAcrossLoads();

    protected override void Tick()
    {
        if (paused)
        {
            return;
        }

        var dt = Runtime.Clock.FrameTime;
        switch (state)
        {
            case VideoState.Loading:
                loadLeft -= dt;
                if (loadLeft <= 0f)
                {
                    state = VideoState.Ready;
                }

                break;
            case VideoState.Showing:
                watched = Math.Min(videoSeconds, watched + dt);
                _overlay?.Frame(watched, videoSeconds);
                if (watched >= videoSeconds)
                {
                    state = VideoState.Ended;
                    _overlay?.Ended();
                    RewardEarned?.Invoke();
                }

                break;
        }
    }

    protected override void OnDestroyed()
    {
        if (_overlay is { } overlay && !overlay.Canvas.IsDestroyed)
        {
            overlay.Canvas.Object.Destroy();
        }
    }

    private RewardedVideoOverlay CreateOverlay()
    {
        var overlay = RewardedVideoOverlay.Create(Runtime);
        overlay.Skip.Clicked.Set(Skip);
        return overlay;
    }
}
