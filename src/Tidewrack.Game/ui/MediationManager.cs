using Tidewrack.Engine.Objects;
using Tidewrack.Game.Platform;
using Tidewrack.Game.Platform.Ads;
using Tidewrack.Game.Scene;
using Tidewrack.Game.Text;

namespace Tidewrack.Game.Hud;

/// <summary>
/// The one gate of every rewarded bonus: a caller hands it an action, the gate shows a rewarded video and runs the
/// action once when the service reports the reward earned. It lives across scenes; a second gate (a scene built
/// again) destroys itself and the first stays in use. At most one action waits: a new show replaces it.
/// </summary>
public sealed partial class MediationManager : Component, IRewardGate
{
    public const string NotReadyKey = "ADNOTREADY";

    // Authored with the gate.
    public string appKeyIos = "";
    public string appKeyAndroid = "";
    public string appKey = AdSettings.Shipped.AppKey;

    // Run-time state.
    public Action? actionCallback;

    private IRewardedVideos? _service;
    private LocalizationTable _texts = null!;

    /// <summary>Each scene makes one with itself; only the first of a run stays.</summary>
    public static MediationManager Create(Engine.Core.GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.CreateObject(nameof(MediationManager)).Add(new MediationManager());
    }

    /// <summary>The service the gate shows its videos through.</summary>
    public IRewardedVideos? Service => _service;

    protected override void Wake()
    {
        Object.KeepAcrossLoads();
        if (Runtime.Statics.TryGet<MediationManager>(out var live) && live is { IsDestroyed: false } && live != this)
        {
            Object.Destroy();
            return;
        }

        Runtime.Statics.Set(this);
        Runtime.Statics.Set<IRewardGate>(this);
        _texts = LocalizationTable.Of(Runtime);
        _service = RewardedVideos.Of(Runtime);
        _service.RewardEarned += OnRewardEarned;
        _service.Init(appKey);
    }

    public void ShowMediationAd(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (_service is null)
        {
            return;
        }

        if (_service.IsRewardedVideoAvailable)
        {
            actionCallback = callback;
            _service.ShowRewardedVideo();
            return;
        }

        _service.LoadRewardedVideo();
        Runtime.Log.Info("No rewarded video was ready; one is loading.");

        // The player pressed a button: say why nothing happens rather than nothing at all.
        MessageFeedState.Of(Runtime).Add(_texts.GetText(NotReadyKey));
    }

    protected override void AppPause(bool paused) => _service?.OnApplicationPause(paused);

    protected override void OnDestroyed()
    {
        if (!Runtime.Statics.TryGet<MediationManager>(out var live) || live != this)
        {
            return;
        }

        _service?.RewardEarned -= OnRewardEarned;
        Runtime.Statics.Remove<MediationManager>();
        Runtime.Statics.Remove<IRewardGate>();
    }

    private void OnRewardEarned()
    {
        if (actionCallback is { } action)
        {
            actionCallback = null;
            action();
        }
    }
}
