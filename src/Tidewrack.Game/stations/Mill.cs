using Tidewrack.Engine.Animation;

namespace Tidewrack.Game.Stations;

/// <summary>The mill: seeds are ground into flour in ten steps of 20 seconds while the millstone turns.</summary>
public sealed class Mill : WorkStation
{
    public const string Clip = "Mill";

    /// <summary>The clip's speed while grinding.</summary>
    public const float GrindSpeed = 0.1f;

    public ClipPlayer? animation;

    protected override float StepSeconds => 20f;

    protected override string OffCall => "OffMill";

    /// <summary>The speed the millstone turns at now.</summary>
    public float StoneSpeed => Playback?.Speed ?? 0f;

    private ClipPlayback? Playback => animation is { } player && player.IsPlaying ? player.Playing : null;

    protected override void SetUp()
    {
        animation?.Play(Clip);
        SetSpeed(0f);
    }

    protected override void Started(bool switcher, float progress, int type)
    {
        if (switcher)
        {
            SetSpeed(GrindSpeed);
        }
    }

    protected override void Finished()
    {
        base.Finished();
        SetSpeed(0f);
    }

    protected override void ShowState()
    {
        if (!ImWorking || WorkProgress > 1f)
        {
            SetSpeed(0f);
        }
        else
        {
            SetSpeed(GrindSpeed);
        }
    }

    private void SetSpeed(float speed)
    {
        if (Playback is { } clip)
        {
            clip.Speed = speed;
        }
    }
}
