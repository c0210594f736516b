using System.Security.Cryptography;
using System.Text;
using Tidewrack.Game.Platform.SecretService;
using Tmds.DBus;

namespace Tidewrack.Game.Platform;

/// <summary>
/// Credentials in the desktop's Secret Service (the keyring) over D-Bus, in its default
/// collection, tagged with the game's name and a profile made from the data folder.
/// </summary>
public sealed class SecretServiceStore : IProtectedStore
{
    private const string Bus = "org.freedesktop.secrets";
    private const string Application = "tidewrack";

    private readonly Connection _connection;
    private readonly ISecretService _service;
    private readonly ISecretCollection _collection;
    private readonly ObjectPath _session;
    private readonly string _profile;
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);
    private readonly Lock _lock = new();
    private Task _writes = Task.CompletedTask;

    private SecretServiceStore(Connection connection, ISecretService service, ISecretCollection collection, ObjectPath session, string profile)
    {
        _connection = connection;
        _service = service;
        _collection = collection;
        _session = session;
        _profile = profile;
    }

    public string Description => "the desktop's Secret Service";

    /// <summary>Connects to the Secret Service; null when none answers or its default collection is locked.</summary>
    public static async Task<SecretServiceStore?> TryOpenAsync(string dataFolder, TimeSpan timeout)
    {
        if (string.IsNullOrEmpty(Address.Session))
            return null;
        var connection = new Connection(Address.Session);
        try
        {
            var store = await OpenAsync(connection, dataFolder).WaitAsync(timeout);
            return store;
        }
        catch (Exception e) when (e is DBusException or ConnectException or DisconnectedException or TimeoutException or InvalidOperationException or IOException or System.Net.Sockets.SocketException)
        {
            connection.Dispose();
            return null;
        }
    }

    public bool Has(string key)
    {
        lock (_lock)
            return _values.ContainsKey(key);
    }

    public string? Get(string key)
    {
        lock (_lock)
            return _values.TryGetValue(key, out var value) ? value : null;
    }

    public void Set(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        lock (_lock)
        {
            _values[key] = value;
            Queue(() => StoreAsync(key, value));
        }
    }

    public void Delete(string key)
    {
        lock (_lock)
        {
            if (_values.Remove(key))
                Queue(() => RemoveAsync(key));
        }
    }

    public Task FlushAsync()
    {
        lock (_lock)
            return _writes;
    }

    public async ValueTask DisposeAsync()
    {
        await FlushAsync();
        _connection.Dispose();
    }

    private static async Task<SecretServiceStore?> OpenAsync(Connection connection, string dataFolder)
    {
        await connection.ConnectAsync();
        var service = connection.CreateProxy<ISecretService>(Bus, "/org/freedesktop/secrets");
        var (_, session) = await service.OpenSessionAsync("plain", "");
        var path = await service.ReadAliasAsync("default");
        if (path.ToString() == "/")
            return null;
        var collection = connection.CreateProxy<ISecretCollection>(Bus, path);
        if (await collection.GetAsync("Locked") is true)
            return null;
        var profile = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(Path.GetFullPath(dataFolder))))[..16];
        var store = new SecretServiceStore(connection, service, collection, session, profile);
        await store.LoadAsync();
        return store;
    }

    private async Task LoadAsync()
    {
        var (unlocked, _) = await _service.SearchItemsAsync(Attributes(null));
        foreach (var path in unlocked)
        {
            var item = _connection.CreateProxy<ISecretItem>(Bus, path);
            if (await item.GetAsync("Attributes") is IDictionary<string, string> attributes && attributes.TryGetValue("key", out var key))
            {
                var secret = await item.GetSecretAsync(_session);
                _values[key] = Encoding.UTF8.GetString(secret.Value);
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
        await _collection.CreateItemAsync(properties, (_session, Array.Empty<byte>(), Encoding.UTF8.GetBytes(value), "text/plain; charset=utf8"), replace: true);
    }

    private async Task RemoveAsync(string key)
    {
        var (unlocked, _) = await _service.SearchItemsAsync(Attributes(key));
        foreach (var path in unlocked)
            await _connection.CreateProxy<ISecretItem>(Bus, path).DeleteAsync();
    }

    private Dictionary<string, string> Attributes(string? key)
    {
        var attributes = new Dictionary<string, string> { ["application"] = Application, ["profile"] = _profile };
        if (key is not null)
            attributes["key"] = key;
        return attributes;
    }

    /// <summary>The last write that failed, if any.</summary>
    public string? LastError { get; private set; }

    private void Queue(Func<Task> write) =>
        _writes = _writes.ContinueWith(async _ =>
        {
            try
            {
                await write();
            }
            catch (Exception e) when (e is DBusException or DisconnectedException or IOException or InvalidOperationException)
            {
                LastError = e.Message;
            }
        }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default).Unwrap();
}
