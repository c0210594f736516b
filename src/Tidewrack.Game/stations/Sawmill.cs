using Tidewrack.Engine.Animation;
using Tidewrack.Engine.Objects;

namespace Tidewrack.Game.Stations;

/// <summary>
/// The sawmill: a log is cut into four planks in ten steps of 2 seconds, each step waited before it is added, so the
/// tenth addition ends the work at once, 20 seconds after the start. The blade turns and the log slides through it.
/// </summary>
public sealed class Sawmill : WorkStation
{
    public const string Clip = "Sawmill";
    public const string LogState = "sawLog";
    public const string WoodState = "sawWood";

    public ClipPlayer? animation;
    public ClipPlayer? animationLog;
    public ClipPlayer? animationWood;
    public SceneObject? logObject;
    public SceneObject? woodObject;

    protected override float StepSeconds => 2f;

    protected override bool WaitsFirst => true;

    protected override string OffCall => "OffSaw";

    /// <summary>The speed the blade turns at now.</summary>
    public float BladeSpeed => animation is { IsPlaying: true } player ? player.Playing!.Speed : 0f;

    protected override void SetUp()
    {
        animation?.Play(Clip);
        SetBlade(0f);
    }

    protected override void Started(bool switcher, float progress, int type)
    {
        logObject?.SetActive(switcher);
        woodObject?.SetActive(switcher);
        if (switcher)
        {
            // A resumed saw picks the log up where it was; a fresh one from the start.
            PlayFrom(animationLog, LogState, progress > 0f ? WorkProgress : 0f);
            PlayFrom(animationWood, WoodState, progress > 0f ? WorkProgress : 0f);
            SetBlade(1f);
        }
    }

    protected override void Finished()
    {
        base.Finished();
        SetBlade(0f);
    }

    protected override void Emptied(bool switcher)
    {
        logObject?.SetActive(switcher);
        woodObject?.SetActive(switcher);
    }

    protected override void ShowState()
    {
        logObject?.SetActive(ImWorking);
        woodObject?.SetActive(ImWorking);
        SetBlade(ImWorking && WorkProgress <= 1f ? 1f : 0f);
    }

    private void SetBlade(float speed)
    {
        if (animation is { IsPlaying: true } player)
        {
            player.Playing!.Speed = speed;
        }
    }

    private static void PlayFrom(ClipPlayer? player, string state, float normalised)
    {
        if (player is not null && player.Play(state))
        {
            var playing = player.Playing!;
            playing.Time = Math.Clamp(normalised, 0f, 1f) * playing.Clip.Length;
        }
    }
}
