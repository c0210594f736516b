using Tidewrack.Engine.Core;
using Tidewrack.Engine.Objects;

namespace Tidewrack.Game.Text;

/// <summary>
/// Every text the player reads, looked up by key in the current language. The table lives with the runtime
/// running the current frame; the component itself only saves the language choice when it goes away and
/// when the program is paused.
/// </summary>
public sealed class Localization : Component
{
    /// <summary>The current language code ("EN", "DE", "FR", "PT", "RU", "SP"); setting a new one reloads the table.</summary>
    public static string Language
    {
        get => Table.language;
        set => Table.SetLanguage(value, GameRuntime.Current.Log);
    }

    /// <summary>The entries of the current language, loaded first if need be.</summary>
    public static IReadOnlyDictionary<string, string> Content => GetContent();

    /// <summary>The table of the runtime running the current frame.</summary>
    public static LocalizationTable Table => GameRuntime.Current.Statics.Get<LocalizationTable>();

    /// <summary>The text of <paramref name="msg"/>, or the key, the code in brackets and " No text defined".</summary>
    public static string GetText(string msg)
    {
        var runtime = GameRuntime.Current;
        return runtime.Statics.Get<LocalizationTable>().GetText(msg, runtime.Log);
    }

    public static void SetLanguage(string language) => Language = language;

    public static string GetLanguage() => Language;

    public static IReadOnlyDictionary<string, string> GetContent()
    {
        var runtime = GameRuntime.Current;
        return runtime.Statics.Get<LocalizationTable>().GetContent(runtime.Log);
    }

    /// <summary>Stores the current language's index under "Language".</summary>
    public static void SaveLanguage()
    {
        var runtime = GameRuntime.Current;
        runtime.Statics.Get<LocalizationTable>().SaveLanguage(runtime.Settings);
    }

    protected override void AppPause(bool paused)
    {
        if (paused)
        {
            Save();
        }
    }

    protected override void OnDestroyed() => Save();

    private void Save() => Runtime.Statics.Get<LocalizationTable>().SaveLanguage(Runtime.Settings);
}
