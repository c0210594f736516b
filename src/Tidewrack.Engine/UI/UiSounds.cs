using Tidewrack.Engine.Audio;

namespace Tidewrack.Engine.UI;

/// <summary>What the interface sounds like: a button's click, a switch, a panel opening and closing (any may be none).</summary>
public sealed record UiSounds(AudioClip? Click, AudioClip? Toggle, AudioClip? Open, AudioClip? Close);
