/*
 * Reads a JSON manifest into lookup tables of remote-call rules, template rules and
 * master-controlled player properties. Load reads the file and hands its text to Parse, which
 * deserializes it into private records whose members may all be null. Parse then checks each entry
 * through ReadCall, ParseType and ReadDefaults, rejects repeated names, and only then builds the
 * manifest. Content that breaks a rule ends in a ManifestException, so no partly read manifest is
 * returned. Names are compared ordinally throughout, so case matters.
 */
using System.Text.Json;
using Tidewrack.Rooms.Protocol;

namespace Tidewrack.Rooms.Manifest;

/// <summary>
/// What peers of one game version may ask of each other through the room service: the remote-call table, the templates
/// that can be created, and their state-stream layouts. The server loads it as data and checks every message against it.
/// </summary>
public sealed class NetworkManifest
{
    /// <summary>
    /// Keys must match the record parameter names exactly, case included; comments and trailing
    /// commas are tolerated for files edited by hand.
    /// </summary>
    private static readonly JsonSerializerOptions JsonOptions = new()
    {
        PropertyNameCaseInsensitive = false,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>
    /// ToDictionary throws ArgumentException on a repeated name. Parse checks for duplicates first,
    /// so a file with one gets a ManifestException instead; code that calls this directly must pass
    /// unique names.
    /// </summary>
    public NetworkManifest(
        string gameVersion,
        IEnumerable<RemoteCallRule> remoteCalls,
        IEnumerable<TemplateRule> templates,
        IReadOnlyDictionary<string, NetValue>? masterControlledProperties = null)
    {
        GameVersion = gameVersion;
        MasterControlledDefaults = new Dictionary<string, NetValue>(masterControlledProperties ?? new Dictionary<string, NetValue>(), StringComparer.Ordinal);
        // Derived from the defaults, so a property cannot be master-controlled without having a
        // value on entry.
        MasterControlledProperties = new HashSet<string>(MasterControlledDefaults.Keys, StringComparer.Ordinal);
        RemoteCalls = remoteCalls.ToDictionary(rule => rule.Name, StringComparer.Ordinal);
        Templates = templates.ToDictionary(rule => rule.Name, StringComparer.Ordinal);
    }

    public string GameVersion { get; }

    public IReadOnlyDictionary<string, RemoteCallRule> RemoteCalls { get; }

    public IReadOnlyDictionary<string, TemplateRule> Templates { get; }

    /// <summary>Player properties that, once a player is in a room, only the room's master may change.</summary>
    public IReadOnlySet<string> MasterControlledProperties { get; }

    /// <summary>
    /// What each of those properties is when a player enters a room: a peer's own value from the lobby never comes in
    /// with it, so only the master's grants count there.
    /// </summary>
    public IReadOnlyDictionary<string, NetValue> MasterControlledDefaults { get; }

    /// <summary>
    /// An I/O failure is wrapped with the path and the cause; a ManifestException from Parse is not
    /// an IOException and passes through unchanged.
    /// </summary>
    public static NetworkManifest Load(string path)
    {
        try
        {
            return Parse(File.ReadAllText(path));
        }
        catch (IOException e)
        {
            throw new ManifestException($"cannot read the network manifest {path}: {e.Message}", e);
        }
    }

    public static NetworkManifest Parse(string json)
    {
        ManifestFile? file;
        try
        {
            file = JsonSerializer.Deserialize<ManifestFile>(json, JsonOptions);
        }
        catch (JsonException e)
        {
            throw new ManifestException($"the network manifest is not valid JSON: {e.Message}", e);
        }
        // The JSON literal null deserializes to a null object without an error, so it is caught
        // here together with a missing or empty version.
        if (file is null || string.IsNullOrEmpty(file.gameVersion))
        {
            throw new ManifestException("the network manifest has no gameVersion");
        }

        var calls = new List<RemoteCallRule>();
        // A missing list counts as an empty one, so a manifest with only a gameVersion is valid.
        foreach (var call in file.remoteCalls ?? [])
        {
            calls.Add(ReadCall(call));
        }
        var templates = new List<TemplateRule>();
        foreach (var template in file.templates ?? [])
        {
            if (string.IsNullOrEmpty(template.name) || template.name.Length > Limits.NameLength)
            {
                throw new ManifestException("a template has no name or one that is too long");
            }
            // A template without a stream key passes null on, which stays distinct from an empty
            // list of types.
            templates.Add(new TemplateRule(template.name, template.stream?.Select(type => ParseType(type, template.name)).ToArray()));
        }
        // Runs before the constructor so that the error can say which kind of entry is repeated.
        Unique(calls.Select(c => c.Name), "remote call");
        Unique(templates.Select(t => t.Name), "template");
        return new NetworkManifest(file.gameVersion, calls, templates, ReadDefaults(file.masterControlledProperties));
    }

    /// <summary>
    /// Checks one call entry and builds its rule: argument types in order, the number of required
    /// ones, the allowed targets and an optional rate.
    /// </summary>
    private static RemoteCallRule ReadCall(ManifestCall call)
    {
        if (string.IsNullOrEmpty(call.name) || call.name.Length > Limits.NameLength)
        {
            throw new ManifestException("a remote call has no name or one that is too long");
        }
        var types = new List<NetValueType>();
        var required = 0;
        var optionalSeen = false;
        foreach (var raw in call.args ?? [])
        {
            // A trailing question mark marks an optional argument and is cut off before the type
            // is parsed. The list "int", "string?" gives two types with one required; "int?",
            // "string" is refused, because a required argument follows an optional one. That keeps
            // the required count enough to describe which arguments may be left out.
            var optional = raw.EndsWith('?');
            if (!optional && optionalSeen)
            {
                throw new ManifestException($"remote call {call.name}: only trailing arguments may be optional");
            }
            optionalSeen |= optional;
            types.Add(ParseType(optional ? raw[..^1] : raw, call.name));
            if (!optional)
            {
                required++;
            }
        }
        // The limit counts optional arguments too.
        if (types.Count > Limits.Arguments)
        {
            throw new ManifestException($"remote call {call.name} has too many arguments");
        }
        // A set, so a target named twice counts once; a missing or empty list is refused below.
        var targets = new HashSet<RpcTarget>();
        foreach (var target in call.targets ?? [])
        {
            targets.Add(target switch
            {
                "all" => RpcTarget.All,
                "master" => RpcTarget.Master,
                "allBuffered" => RpcTarget.AllBuffered,
                _ => throw new ManifestException($"remote call {call.name}: unknown target \"{target}\""),
            });
        }
        if (targets.Count == 0)
        {
            throw new ManifestException($"remote call {call.name} names no target");
        }
        CallRate? rate = null;
        // Leaving out both values means no rate, kept as null. Giving just one fails the check
        // below, since null matches neither range: perSecond 5 without a burst throws. Both values
        // must also stay below one million.
        if (call.perSecond is not null || call.burst is not null)
        {
            if (call.perSecond is not (> 0 and < 1e6) || call.burst is not (>= 1 and < 1e6))
            {
                throw new ManifestException($"remote call {call.name}: a rate needs perSecond above 0 and a burst of at least 1");
            }
            rate = new CallRate(call.perSecond.Value, call.burst.Value);
        }
        return new RemoteCallRule(call.name, types, required, targets, rate);
    }

    /// <summary>
    /// Converts each property's JSON value to a NetValue; a missing section gives an empty table.
    /// </summary>
    private static Dictionary<string, NetValue> ReadDefaults(Dictionary<string, JsonElement>? properties)
    {
        var defaults = new Dictionary<string, NetValue>(StringComparer.Ordinal);
        foreach (var (name, value) in properties ?? [])
        {
            if (name.Length == 0 || name.Length > Limits.PropertyKeyLength)
            {
                throw new ManifestException("a master-controlled property has no name or one that is too long");
            }
            // A number must fit a 32-bit integer: 3 is accepted, while 1.5 and 3000000000 fail
            // TryGetInt32 and fall to the last arm, as do null, arrays and objects.
            defaults[name] = value.ValueKind switch
            {
                JsonValueKind.True => NetValue.From(true),
                JsonValueKind.False => NetValue.From(false),
                JsonValueKind.Number when value.TryGetInt32(out var number) => NetValue.From(number),
                JsonValueKind.String => NetValue.From(value.GetString()!),
                _ => throw new ManifestException($"master-controlled property \"{name}\": its value on entering a room must be a bool, an int or a string"),
            };
        }
        return defaults;
    }

    /// <summary>
    /// Matches the exact lower-case type names; the owner, a call or template name, serves only to
    /// place the error.
    /// </summary>
    private static NetValueType ParseType(string type, string owner) => type switch
    {
        "bool" => NetValueType.Bool,
        "int" => NetValueType.Int,
        "long" => NetValueType.Long,
        "float" => NetValueType.Float,
        "string" => NetValueType.String,
        "vector3" => NetValueType.Vector3,
        "quaternion" => NetValueType.Quaternion,
        _ => throw new ManifestException($"{owner}: unknown value type \"{type}\""),
    };

    /// <summary>
    /// Add returns false for a name already in the set, so the first repeat throws. "Fire" and
    /// "fire" count as different names.
    /// </summary>
    private static void Unique(IEnumerable<string> names, string what)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var name in names)
        {
            if (!seen.Add(name))
            {
                throw new ManifestException($"{what} \"{name}\" is listed twice");
            }
        }
    }

#pragma warning disable IDE1006, CA1812 // the file's own key names; created by the JSON reader
    /// <summary>
    /// The parameter names are the JSON keys, so renaming one changes the file format. A key absent
    /// from the file arrives as null, which is why the members are nullable and checked by the
    /// reading methods.
    /// </summary>
    private sealed record ManifestFile(
        string? gameVersion,
        List<ManifestCall>? remoteCalls,
        List<ManifestTemplate>? templates,
        Dictionary<string, JsonElement>? masterControlledProperties);

    private sealed record ManifestCall(string? name, List<string>? args, List<string>? targets, double? perSecond = null, double? burst = null);

    private sealed record ManifestTemplate(string? name, List<string>? stream);
#pragma warning restore IDE1006, CA1812
}
