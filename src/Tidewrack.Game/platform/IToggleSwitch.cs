namespace Tidewrack.Game.Platform;

/// <summary>An on/off toggle on screen.</summary>
public interface IToggleSwitch
{
    bool IsOn { get; set; }
}
