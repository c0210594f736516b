/*
 * Static shortcuts that forward to the text table of whichever runtime is current. The table is
 * looked up again on each call and never kept here, so the same name can reach a different table
 * once another runtime runs the frame.
 */
using Tidewrack.Engine.Core;

#pragma warning disable RS0030 // The static names reach the runtime running this frame; only facades may.

namespace Tidewrack.Game.Text;

/// <summary>The text table's static names, for the runtime running the current frame.</summary>
public sealed partial class Localization
{
    public static string Language { get => Current.Language; set => Current.Language = value; }

    public static IReadOnlyDictionary<string, string> Content => Current.Content;

    public static LocalizationTable Table => Current;

    public static string GetText(string msg) => Current.GetText(msg);

    public static void SetLanguage(string language) => Current.Language = language;

    public static string GetLanguage() => Current.Language;

    public static IReadOnlyDictionary<string, string> GetContent() => Current.Content;

    public static void SaveLanguage() => Current.SaveLanguage();

    /// <summary>
    /// Of throws ArgumentNullException if there is no current runtime.
    /// </summary>
    private static LocalizationTable Current => LocalizationTable.Of(GameRuntime.Current);
}
