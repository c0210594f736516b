/*
 * Keeps each credential as its own item in the desktop keyring, with a copy in Values.
 * TryOpenAsync connects within a time limit, and OpenAsync opens a session, finds the default
 * collection and loads this profile's items. Saved then queues one StoreAsync or RemoveAsync per
 * change behind the earlier one. The session and connection opened at the start serve all later
 * calls, so they must last until the writes are flushed.
 */
using System.Security.Cryptography;
using System.Text;
using Tidewrack.Game.Platform.SecretService;
using Tmds.DBus;

namespace Tidewrack.Game.Platform;

/// <summary>
/// Credentials in the desktop's Secret Service (the keyring) over D-Bus, in its default
/// collection, tagged with the game's name and a profile made from the data folder.
/// </summary>
public sealed class SecretServiceStore : CachedCredentialStore
{
    private const string Bus = "org.freedesktop.secrets";
    private const string Application = "tidewrack";

    private readonly Connection _connection;
    private readonly ISecretService _service;
    private readonly ISecretCollection _collection;
    private readonly ObjectPath _session;
    private readonly string _profile;

    private SecretServiceStore(Connection connection, ISecretService service, ISecretCollection collection, ObjectPath session, string profile)
    {
        _connection = connection;
        _service = service;
        _collection = collection;
        _session = session;
        _profile = profile;
    }

    public override string Description => "the desktop's Secret Service";

    /// <summary>Connects to the Secret Service; null when none answers or its default collection is locked.</summary>
    public static async Task<SecretServiceStore?> TryOpenAsync(string dataFolder, TimeSpan timeout)
    {
        // Without a session bus address there is nothing to connect to, and the caller falls back
        // to the encrypted file.
        if (string.IsNullOrEmpty(Address.Session))
            return null;
        var connection = new Connection(Address.Session);
        try
        {
            // The timeout ends only the waiting, not the work in OpenAsync; the catch below then
            // disposes the connection it uses.
            var store = await OpenAsync(connection, dataFolder).WaitAsync(timeout);
            return store;
        }
        catch (Exception e) when (e is DBusException or ConnectException or DisconnectedException or TimeoutException or InvalidOperationException or IOException or System.Net.Sockets.SocketException)
        {
            connection.Dispose();
            return null;
        }
    }

    public override async ValueTask DisposeAsync()
    {
        // Queued writes still need the connection, so they finish before it is disposed.
        await FlushAsync();
        _connection.Dispose();
    }

    private static async Task<SecretServiceStore?> OpenAsync(Connection connection, string dataFolder)
    {
        await connection.ConnectAsync();
        var service = connection.CreateProxy<ISecretService>(Bus, "/org/freedesktop/secrets");
        // The plain algorithm negotiates no key, so the output is ignored and StoreAsync sends no
        // parameters with a secret.
        var (_, session) = await service.OpenSessionAsync("plain", "");
        var path = await service.ReadAliasAsync("default");
        // The service answers with the path "/" when no collection has the alias.
        if (path.ToString() == "/")
            return null;
        var collection = connection.CreateProxy<ISecretCollection>(Bus, path);
        if (await collection.GetAsync("Locked") is true)
            return null;
        // The first 16 hex digits of the path's hash, so each data folder finds its own items. The
        // full path makes relative and absolute spellings of one folder agree. Changing this
        // derivation would orphan items already stored.
        var profile = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(Path.GetFullPath(dataFolder))))[..16];
        var store = new SecretServiceStore(connection, service, collection, session, profile);
        await store.LoadAsync();
        return store;
    }

    private async Task LoadAsync()
    {
        // With no key given, the search matches the items of this application and profile whatever
        // their key; locked ones are left out.
        var (unlocked, _) = await _service.SearchItemsAsync(Attributes(null));
        foreach (var path in unlocked)
        {
            var item = _connection.CreateProxy<ISecretItem>(Bus, path);
            if (await item.GetAsync("Attributes") is IDictionary<string, string> attributes && attributes.TryGetValue("key", out var key))
            {
                var secret = await item.GetSecretAsync(_session);
                Values[key] = Encoding.UTF8.GetString(secret.Value);
            }
        }
    }

    private async Task StoreAsync(string key, string value)
    {
        var properties = new Dictionary<string, object>
        {
            ["org.freedesktop.Secret.Item.Label"] = "Tidewrack " + key,
            ["org.freedesktop.Secret.Item.Attributes"] = Attributes(key),
        };
        // With replace set, an item with the same attributes is overwritten, so a key does not
        // gather duplicates.
        await _collection.CreateItemAsync(properties, (_session, Array.Empty<byte>(), Encoding.UTF8.GetBytes(value), "text/plain; charset=utf8"), replace: true);
    }

    private async Task RemoveAsync(string key)
    {
        var (unlocked, _) = await _service.SearchItemsAsync(Attributes(key));
        foreach (var path in unlocked)
            await _connection.CreateProxy<ISecretItem>(Bus, path).DeleteAsync();
    }

    /// <summary>
    /// Builds the tags used for both storing and searching, so the two must stay alike for items to
    /// be found again.
    /// </summary>
    private Dictionary<string, string> Attributes(string? key)
    {
        var attributes = new Dictionary<string, string> { ["application"] = Application, ["profile"] = _profile };
        if (key is not null)
            attributes["key"] = key;
        return attributes;
    }

    /// <summary>The last write that failed, if any.</summary>
    public string? LastError { get; private set; }

    /// <summary>
    /// A null value means removal. Unwrap makes the returned task last until the D-Bus call is
    /// done; without it, the next write could start while this one still waits. Failures listed in
    /// the catch go to LastError, and later writes still run.
    /// </summary>
    protected override Task Saved(Task earlier, string key, string? value) =>
        earlier.ContinueWith(async _ =>
        {
            try
            {
                await (value is null ? RemoveAsync(key) : StoreAsync(key, value));
            }
            catch (Exception e) when (e is DBusException or DisconnectedException or IOException or InvalidOperationException)
            {
                LastError = e.Message;
            }
        }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default).Unwrap();
}
