using Tidewrack.Engine.Settings;

namespace Tidewrack.Game.Hud.Hints;

/// <summary>
/// Which hints a player has done, kept in the game's settings under the player's account id, so each player on this
/// machine sees each hint once and a player who signs in again never sees a done one.
/// </summary>
public sealed class HintMemory(SettingsStore settings, string userId)
{
    public const string KeyPrefix = "FirstHints.";

    private readonly HashSet<FirstHint> _done = Read(settings, userId);

    public string Key { get; } = KeyOf(userId);

    public IReadOnlySet<FirstHint> Done => _done;

    public bool IsDone(FirstHint hint) => _done.Contains(hint);

    /// <summary>Remembers <paramref name="hint"/> as done, written at once.</summary>
    public void MarkDone(FirstHint hint)
    {
        if (_done.Add(hint))
        {
            settings.SetString(Key, string.Join(',', _done.Order()));
        }
    }

    public static string KeyOf(string userId) => KeyPrefix + userId;

    // Names not known (a later version's, a hand-edited file) are left out, never an error.
    private static HashSet<FirstHint> Read(SettingsStore settings, string userId)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var done = new HashSet<FirstHint>();
        foreach (var name in settings.GetString(KeyOf(userId)).Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            if (Enum.TryParse<FirstHint>(name, ignoreCase: false, out var hint) && Enum.IsDefined(hint))
            {
                done.Add(hint);
            }
        }

        return done;
    }
}
