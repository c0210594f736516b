using System.Xml;
using Tidewrack.Engine.Core;
using Tidewrack.Engine.Logging;
using Tidewrack.Engine.Settings;

namespace Tidewrack.Game.Text;

/// <summary>
/// The text table of one runtime: the entries of the current language and the language code. A component takes
/// its runtime's table with <see cref="Of"/> when it wakes; several peers in one process each have their own.
/// </summary>
public sealed class LocalizationTable
{
    private readonly Dictionary<string, string> _content = new(StringComparer.Ordinal);
    private bool _loaded;
    private GameLog? _log;
    private SettingsStore? _settings;

    /// <summary>The table of <paramref name="runtime"/>, reporting to its log and storing the choice in its settings.</summary>
    public static LocalizationTable Of(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var table = runtime.Statics.Get<LocalizationTable>();
        table._log ??= runtime.Log;
        table._settings ??= runtime.Settings;
        return table;
    }

    /// <summary>The current language code ("EN", "DE", "FR", "PT", "RU", "SP"); setting a new one reloads the table.</summary>
    public string Language
    {
        get => language;
        set => SetLanguage(value, Log);
    }

    /// <summary>The entries of the current language, loaded first if need be.</summary>
    public IReadOnlyDictionary<string, string> Content => GetContent(Log);

    /// <summary>The text of <paramref name="msg"/>, or the key, the code in brackets and " No text defined".</summary>
    public string GetText(string msg) => GetText(msg, Log);

    /// <summary>Stores the current language's index under "Language".</summary>
    public void SaveLanguage() => SaveLanguage(_settings ?? throw new InvalidOperationException("This text table was not taken from a runtime."));

    private GameLog Log => _log ?? throw new InvalidOperationException("This text table was not taken from a runtime.");

    /// <summary>The current language code; starts as English.</summary>
    public string language { get; private set; } = LanguageCodes.English;

    /// <summary>Where the document's text comes from; the shipped document unless a test or tool says otherwise.</summary>
    public Func<string> ReadDocument { get; set; } = LocalizationDocument.ReadShipped;

    /// <summary>How many times the document was read (a language set to the current one does not read it again).</summary>
    public int LoadCount { get; private set; }

    public IReadOnlyDictionary<string, string> GetContent(GameLog log)
    {
        EnsureLoaded(log);
        return _content;
    }

    public string GetText(string msg, GameLog log)
    {
        EnsureLoaded(log);
        if (_content.TryGetValue(msg, out var text) && text.Length > 0)
        {
            return text;
        }

        return msg + "[" + language + "] No text defined";
    }

    public void SetLanguage(string code, GameLog log)
    {
        ArgumentNullException.ThrowIfNull(code);
        if (string.Equals(code, language, StringComparison.Ordinal))
        {
            return;
        }

        language = code;
        CreateContent(log);
    }

    /// <summary>Stores the current language's index under "Language"; a code not in the table stores 0.</summary>
    public void SaveLanguage(SettingsStore settings) => settings.SetInt("Language", LanguageCodes.IndexOf(language));

    /// <summary>Reads the document again and keeps the entries of the current language.</summary>
    public void CreateContent(GameLog log)
    {
        _content.Clear();
        LoadCount++;

        // Read once per language: a document without entries for it, or an unreadable one, costs one
        // reading and one error line rather than one per lookup.
        _loaded = true;
        XmlElement? list;
        try
        {
            var doc = new XmlDocument { XmlResolver = null };
            using (var reader = XmlReader.Create(new StringReader(ReadDocument()), new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null }))
            {
                doc.Load(reader);
            }

            list = FirstElement(doc.DocumentElement);
            if (list is null)
            {
                throw new XmlException("the root element holds no entry list");
            }
        }
        catch (Exception ex) when (ex is XmlException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            log.Error($"The text document \"{LocalizationDocument.ResourceName}\" could not be read: {ex.Message}");
            return;
        }

        foreach (XmlNode node in list.ChildNodes)
        {
            if (node is not XmlElement { Name: "Value" } entry || !entry.HasAttribute("name"))
            {
                continue;
            }

            var key = entry.GetAttribute("name");
            var text = FirstChildNamed(entry, language);
            if (text is null)
            {
                continue;
            }

            if (_content.ContainsKey(key))
            {
                _content[key] = key + " has been found multiple times in the XML allowed only once!";
            }
            else
            {
                _content.Add(key, text.Length == 0 ? "No text for " + key + " found" : text);
            }
        }
    }

    private void EnsureLoaded(GameLog log)
    {
        if (!_loaded)
        {
            CreateContent(log);
        }
    }

    private static XmlElement? FirstElement(XmlNode? parent)
    {
        if (parent is null)
        {
            return null;
        }

        foreach (XmlNode child in parent.ChildNodes)
        {
            if (child is XmlElement e)
            {
                return e;
            }
        }

        return null;
    }

    private static string? FirstChildNamed(XmlElement entry, string name)
    {
        foreach (XmlNode child in entry.ChildNodes)
        {
            if (child is XmlElement e && string.Equals(e.Name, name, StringComparison.Ordinal))
            {
                return e.InnerText;
            }
        }

        return null;
    }
}
