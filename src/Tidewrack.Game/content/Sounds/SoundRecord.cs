using Tidewrack.Engine.Audio;

namespace Tidewrack.Game.Content.Sounds;

/// <summary>
/// One of the game's sounds: how it is made, how loud it is mixed (the RMS of its heard part, dB of full scale), whether
/// it loops, how far it carries when placed in the world, and how much its pitch varies from one play to the next.
/// </summary>
public sealed record SoundRecord(string Name, float LoudnessDb, bool Loops, AudioRange Range, float Variety)
{
    internal Func<float[]> Make { get; init; } = () => [];
}
