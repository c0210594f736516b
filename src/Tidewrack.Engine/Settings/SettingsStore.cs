/*
 * Holds settings in three typed dictionaries and mirrors them to a file. The constructor reads the
 * file once through Load; from then on getters answer from memory, while each change rewrites the
 * whole store through Save. Setters call Forget first, so the key they write remains under one
 * type only. A failed write is logged if there is a log, and the value stays in memory, to be
 * written by the next Save that succeeds.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tidewrack.Engine.Logging;

namespace Tidewrack.Engine.Settings;

/// <summary>
/// The small persistent key-value store of player choices (typed int, float and string keys).
/// Kept in a JSON file that is replaced atomically on every change, so a crash never leaves half a file;
/// an unreadable file gives the defaults and a logged warning. Without a path it lives in memory only.
/// </summary>
public sealed class SettingsStore
{
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    private readonly GameLog? _log;

    public SettingsStore(string? path = null, GameLog? log = null)
    {
        FilePath = path;
        _log = log;
        if (path is not null)
        {
            Load(path);
        }
    }

    public string? FilePath { get; }

    public bool HasKey(string key) => _ints.ContainsKey(key) || _floats.ContainsKey(key) || _strings.ContainsKey(key);

    /// <summary>
    /// A key stored under another type counts as missing: after SetFloat("volume", 1),
    /// GetInt("volume", 5) gives 5.
    /// </summary>
    public int GetInt(string key, int fallback = 0) => _ints.TryGetValue(key, out var v) ? v : fallback;

    public float GetFloat(string key, float fallback = 0f) => _floats.TryGetValue(key, out var v) ? v : fallback;

    public string GetString(string key, string fallback = "") => _strings.TryGetValue(key, out var v) ? v : fallback;

    public void SetInt(string key, int value)
    {
        Forget(key);
        _ints[key] = value;
        Save();
    }

    public void SetFloat(string key, float value)
    {
        Forget(key);
        _floats[key] = value;
        Save();
    }

    public void SetString(string key, string value)
    {
        // Checked before Forget, so a rejected null leaves the old value in place.
        ArgumentNullException.ThrowIfNull(value);
        Forget(key);
        _strings[key] = value;
        Save();
    }

    public void DeleteKey(string key)
    {
        if (Forget(key))
        {
            Save();
        }
    }

    public void DeleteAll()
    {
        _ints.Clear();
        _floats.Clear();
        _strings.Clear();
        Save();
    }

    /// <summary>
    /// The single | makes all three removals run; || would stop at the first hit and could leave
    /// the key under another type.
    /// </summary>
    private bool Forget(string key) => _ints.Remove(key) | _floats.Remove(key) | _strings.Remove(key);

    private void Load(string path)
    {
        if (!File.Exists(path))
        {
            return;
        }

        try
        {
            var root = JsonNode.Parse(File.ReadAllText(path, Encoding.UTF8)) as JsonObject
                ?? throw new JsonException("the settings file does not hold an object");
            // GetValue throws on a value of the wrong kind, so one bad entry sends the whole load
            // to the handler below.
            ReadSection(root, "int", (k, n) => _ints[k] = n.GetValue<int>());
            ReadSection(root, "float", (k, n) => _floats[k] = n.GetValue<float>());
            ReadSection(root, "string", (k, n) => _strings[k] = n.GetValue<string>());
        }
        catch (Exception ex) when (ex is JsonException or IOException or InvalidOperationException or FormatException or UnauthorizedAccessException)
        {
            // Drops what was read before the failure: with good ints and a bad float, the ints go
            // too, so defaults are never mixed with half a file.
            _ints.Clear();
            _floats.Clear();
            _strings.Clear();
            _log?.Warning($"Settings file '{path}' could not be read ({ex.Message}); using defaults.");
        }
    }

    private static void ReadSection(JsonObject root, string name, Action<string, JsonNode> read)
    {
        if (root[name] is not JsonObject section)
        {
            return;
        }

        foreach (var (key, node) in section)
        {
            // A JSON null arrives as a null node and is skipped, leaving that key unset.
            if (node is not null)
            {
                read(key, node);
            }
        }
    }

    private void Save()
    {
        if (FilePath is null)
        {
            return;
        }

        var root = new JsonObject
        {
            ["int"] = Section(_ints, v => JsonValue.Create(v)),
            ["float"] = Section(_floats, v => JsonValue.Create(v)),
            ["string"] = Section(_strings, v => JsonValue.Create(v)),
        };
        var text = root.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
        try
        {
            // Made absolute first, because a bare "settings.json" has no directory part to create.
            var full = Path.GetFullPath(FilePath);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            // The temporary file sits beside the target so that the move is a rename within one
            // directory; the process id keeps two running processes from writing the same one.
            var temp = full + "." + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + ".tmp";
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                var bytes = Encoding.UTF8.GetBytes(text);
                stream.Write(bytes);
                // The data must reach the disk before the rename, or a power loss could leave the
                // final name on incomplete content.
                stream.Flush(flushToDisk: true);
            }

            // Comes after the using block, since the stream was opened without sharing and has to
            // be closed before the move.
            File.Move(temp, full, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log?.Error($"Settings could not be saved to '{FilePath}': {ex.Message}");
        }
    }

    private static JsonObject Section<T>(Dictionary<string, T> values, Func<T, JsonNode?> make)
    {
        var section = new JsonObject();
        // Sorting makes the text depend on the contents alone, not on the order in which keys were
        // set.
        foreach (var (k, v) in values.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            section[k] = make(v);
        }

        return section;
    }
}
