using System.Numerics;
using Tidewrack.Engine.Audio;
using Tidewrack.Engine.Core;
using Tidewrack.Engine.UI;

namespace Tidewrack.Game.Content.Sounds;

/// <summary>
/// How the game's code plays its sounds, by name: the player's own in both ears, others at their place in the world.
/// A sound played often (steps, bites) varies its pitch a little from one play to the next, so it never sounds like a
/// machine; the variation comes from the frame and the name, not from the game's random source, which stays the game's.
/// </summary>
public static class GameSound
{
    /// <summary>A sound of the local player or of the screen, heard in both ears alike.</summary>
    public static void Play(GameRuntime runtime, string name, float volume = 1f)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var record = SoundLibrary.Record(name);
        if (Silent(runtime))
        {
            return;
        }

        AudioOutput.Of(runtime).Play(SoundLibrary.Clip(name), volume, Pitch(runtime, record), AudioLayer.World);
    }

    /// <summary>A sound at a place in the world: fainter with distance from the player's ears, from its side.</summary>
    public static void PlayAt(GameRuntime runtime, string name, Vector3 position, float volume = 1f)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var record = SoundLibrary.Record(name);
        if (Silent(runtime))
        {
            return;
        }

        AudioOutput.Of(runtime).PlayAt(SoundLibrary.Clip(name), position, volume, Pitch(runtime, record), record.Range);
    }

    /// <summary>The interface's clicks, switches and panels, for every screen of the run.</summary>
    public static void InstallInterfaceSounds(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        UiSystem.Of(runtime).Sounds = new UiSounds(
            SoundLibrary.Clip(SoundNames.Click),
            SoundLibrary.Clip(SoundNames.Toggle),
            SoundLibrary.Clip(SoundNames.PanelOpen),
            SoundLibrary.Clip(SoundNames.PanelClose));
    }

    // Without a device (headless, a bot, no sound card) a sound is not even made.
    private static bool Silent(GameRuntime runtime) => !AudioOutput.Of(runtime).Device.IsReady;

    private static float Pitch(GameRuntime runtime, SoundRecord record)
    {
        if (record.Variety <= 0f)
        {
            return 1f;
        }

        var h = (uint)HashCode.Combine(runtime.Clock.FrameCount, record.Name, AudioOutput.Of(runtime).FollowedVoices);
        h ^= h >> 15;
        h *= 0x2C1B3C6D;
        h ^= h >> 12;
        return 1f + (record.Variety * ((h / (float)uint.MaxValue * 2f) - 1f));
    }
}
