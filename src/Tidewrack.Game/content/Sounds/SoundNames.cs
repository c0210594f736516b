/*
 * Gives callers constant keys into the table that SoundLibrary builds from its records. Lookup
 * there is ordinal, so letter case counts, and a key with no record throws KeyNotFoundException
 * when its clip or record is asked for. Values must stay distinct, because two records under one
 * name make building the table throw.
 */
namespace Tidewrack.Game.Content.Sounds;

/// <summary>The names the game's code plays its sounds by; each is a sound of <see cref="SoundLibrary"/> (a test holds this).</summary>
public static class SoundNames
{
    public const string Sea = "Sea";
    public const string Underwater = "Underwater";
    public const string HookThrow = "HookThrow";
    /// <summary>
    /// Made by SeaSounds.Splash, which shares its synthesis with BigSplash but runs shorter and
    /// brighter.
    /// </summary>
    public const string HookSplash = "HookSplash";
    public const string HookCatch = "HookCatch";
    public const string Swim = "Swim";
    public const string BigSplash = "BigSplash";
    public const string BottleFill = "BottleFill";
    public const string Pickup = "Pickup";
    public const string CraftDone = "CraftDone";
    public const string StationDone = "StationDone";
    public const string BlockPlace = "BlockPlace";
    public const string BlockRemove = "BlockRemove";
    public const string Chop = "Chop";
    public const string Strike = "Strike";
    public const string LevelUp = "LevelUp";
    public const string Shot = "Shot";
    /// <summary>
    /// Made by SharkSounds.Chomp, so the key and its maker differ in name.
    /// </summary>
    public const string SharkBite = "SharkBite";
    public const string SharkGnaw = "SharkGnaw";
    public const string SharkHurt = "SharkHurt";
    /// <summary>
    /// Mixed over the raw BigSplash samples, so changing that splash changes this sound too.
    /// </summary>
    public const string SharkDie = "SharkDie";
    public const string Hurt = "Hurt";
    public const string Death = "Death";
    public const string Eat = "Eat";
    public const string Drink = "Drink";
    public const string Cough = "Cough";
    public const string Footstep = "Footstep";
    public const string Equip = "Equip";
    public const string Swing = "Swing";
    public const string Click = "Click";
    public const string Toggle = "Toggle";
    public const string PanelOpen = "PanelOpen";
    public const string PanelClose = "PanelClose";
    public const string Refuse = "Refuse";
}
