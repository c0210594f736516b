using Tidewrack.Engine.Audio;
using static Tidewrack.Game.Content.Sounds.SoundNames;

namespace Tidewrack.Game.Content.Sounds;

/// <summary>
/// The game's own sounds, every one made in code (nothing recorded, nothing taken from elsewhere), found by name like
/// the models. Each is made the first time it is asked for (or when <see cref="WarmUp"/> makes them all at start-up),
/// levelled to its place in the mix, and kept. A name this library lacks is an error, never a silent stand-in.
/// </summary>
public static class SoundLibrary
{
    private static readonly AudioRange Near = AudioRange.Close;
    private static readonly AudioRange Around = AudioRange.Default;
    private static readonly AudioRange Far = new(4f, 90f);

    // The mix: loudness of the heard part in dB of full scale. The shark's bite and a shot are the loudest things at
    // sea; what the player does comes next; the interface and the sea itself sit under it all.
    private static readonly SoundRecord[] Records =
    [
        Sound(SoundNames.Sea, SeaSounds.Sea, -27f, Around, loops: true),
        Sound(Underwater, SeaSounds.Underwater, -24f, Around, loops: true),
        Sound(HookThrow, SeaSounds.HookThrow, -23f, Around, variety: 0.06f),
        Sound(HookSplash, SeaSounds.Splash, -21f, Far, variety: 0.08f),
        Sound(HookCatch, SeaSounds.HookCatch, -21f, Around, variety: 0.06f),
        Sound(Swim, SeaSounds.Swim, -25f, Near, variety: 0.1f),
        Sound(BigSplash, SeaSounds.BigSplash, -20f, Far, variety: 0.05f),
        Sound(BottleFill, SeaSounds.BottleFill, -22f, Near),
        Sound(Pickup, WorkSounds.Pickup, -21f, Near, variety: 0.02f),
        Sound(CraftDone, WorkSounds.CraftDone, -20f, Near),
        Sound(StationDone, WorkSounds.StationDone, -20f, Around),
        Sound(BlockPlace, WorkSounds.BlockPlace, -20f, Around, variety: 0.06f),
        Sound(BlockRemove, WorkSounds.BlockRemove, -21f, Around, variety: 0.05f),
        Sound(Chop, WorkSounds.Chop, -21f, Around, variety: 0.07f),
        Sound(Strike, WorkSounds.Strike, -21f, Around, variety: 0.07f),
        Sound(LevelUp, WorkSounds.LevelUp, -19f, Near),
        Sound(Shot, WorkSounds.Shot, -17f, Far, variety: 0.04f),
        Sound(SharkBite, SharkSounds.Chomp, -17f, Far, variety: 0.07f),
        Sound(SharkGnaw, SharkSounds.Gnaw, -21f, Around, loops: true),
        Sound(SharkHurt, SharkSounds.Hurt, -18f, Far, variety: 0.06f),
        Sound(SharkDie, SharkSounds.Die, -18f, Far),
        Sound(Hurt, BodySounds.Hurt, -20f, Around, variety: 0.06f),
        Sound(Death, BodySounds.Death, -20f, Around),
        Sound(Eat, BodySounds.Eat, -22f, Near, variety: 0.05f),
        Sound(Drink, BodySounds.Drink, -22f, Near, variety: 0.05f),
        Sound(Cough, BodySounds.Cough, -20f, Around, variety: 0.05f),
        Sound(Footstep, BodySounds.Footstep, -27f, Near, variety: 0.12f),
        Sound(Equip, BodySounds.Equip, -26f, Near, variety: 0.05f),
        Sound(Swing, BodySounds.Swing, -24f, Near, variety: 0.08f),
        Sound(Click, ScreenSounds.Click, -24f, Near, variety: 0.03f),
        Sound(Toggle, ScreenSounds.Toggle, -24f, Near),
        Sound(PanelOpen, ScreenSounds.PanelOpen, -28f, Near),
        Sound(PanelClose, ScreenSounds.PanelClose, -29f, Near),
        Sound(Refuse, ScreenSounds.Refuse, -23f, Near),
    ];

    private static readonly Dictionary<string, (SoundRecord Record, Lazy<AudioClip> Clip)> Table = Index();

    public static IEnumerable<string> Names => Table.Keys;

    public static IReadOnlyList<SoundRecord> All => Records;

    public static bool Contains(string name) => Table.ContainsKey(name);

    /// <summary>The sound <paramref name="name"/>; <see cref="KeyNotFoundException"/> when there is no such sound.</summary>
    public static AudioClip Clip(string name) => Entry(name).Clip.Value;

    public static SoundRecord Record(string name) => Entry(name).Record;

    /// <summary>Makes every sound now (off the main loop at start-up), so none is made the moment it is first heard.</summary>
    public static void WarmUp()
    {
        foreach (var (_, clip) in Table.Values)
        {
            _ = clip.Value;
        }
    }

    private static (SoundRecord Record, Lazy<AudioClip> Clip) Entry(string name) =>
        Table.TryGetValue(name, out var entry) ? entry : throw new KeyNotFoundException($"There is no sound \"{name}\".");

    private static SoundRecord Sound(string name, Func<float[]> make, float loudness, AudioRange range, bool loops = false, float variety = 0.03f) =>
        new(name, loudness, loops, range, variety) { Make = make };

    private static Dictionary<string, (SoundRecord, Lazy<AudioClip>)> Index()
    {
        var table = new Dictionary<string, (SoundRecord, Lazy<AudioClip>)>(StringComparer.Ordinal);
        foreach (var r in Records)
        {
            var made = new Lazy<AudioClip>(() => AudioClip.FromSamples(r.Name, Synth.Finish(r.Make(), r.LoudnessDb, r.Loops), Synth.Rate));
            if (!table.TryAdd(r.Name, (r, made)))
            {
                throw new InvalidOperationException($"The sound \"{r.Name}\" is named twice.");
            }
        }

        return table;
    }
}
