using Tidewrack.Engine.Animation;

namespace Tidewrack.Game.Stations;

/// <summary>
/// A paddle wheel in the sea with a lamp: switched on, the lamp lights and the wheel turns slowly; off, it stands.
/// Until the first "SwitchLight" it idles a little faster.
/// </summary>
public sealed class WaterWheel : Torch
{
    public const string Clip = "WaterWheel";

    public ClipPlayer? animation;

    /// <summary>The speed the wheel turns at now.</summary>
    public float WheelSpeed => animation is { IsPlaying: true } player ? player.Playing!.Speed : 0f;

    /// <summary>The block's buttons.</summary>
    public void SwitchState(bool switcher) => LightSwitch(switcher);

    protected override void SetUp()
    {
        animation?.Play(Clip);
        SetSpeed(0.1f);
    }

    protected override void Switched(bool on) => SetSpeed(on ? 0.05f : 0f);

    private void SetSpeed(float speed)
    {
        if (animation is { IsPlaying: true } player)
        {
            player.Playing!.Speed = speed;
        }
    }
}
