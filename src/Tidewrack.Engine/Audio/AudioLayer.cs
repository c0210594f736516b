namespace Tidewrack.Engine.Audio;

/// <summary>What a sound belongs to: the world (muffled with the world, e.g. under water) or the screen (clicks, ambience).</summary>
public enum AudioLayer
{
    World,
    Screen,
}
