using Tmds.DBus;

// The parts of the desktop's Secret Service D-Bus interface the credential store uses.
// Public because the D-Bus library builds its proxies in a separate assembly.
namespace Tidewrack.Game.Platform.SecretService;

[DBusInterface("org.freedesktop.Secret.Service")]
public interface ISecretService : IDBusObject
{
    Task<(object Output, ObjectPath Result)> OpenSessionAsync(string algorithm, object input);

    Task<(ObjectPath[] Unlocked, ObjectPath[] Locked)> SearchItemsAsync(IDictionary<string, string> attributes);

    Task<ObjectPath> ReadAliasAsync(string name);
}

[DBusInterface("org.freedesktop.Secret.Collection")]
public interface ISecretCollection : IDBusObject
{
    Task<(ObjectPath Item, ObjectPath Prompt)> CreateItemAsync(IDictionary<string, object> properties, (ObjectPath Session, byte[] Parameters, byte[] Value, string ContentType) secret, bool replace);

    Task<object> GetAsync(string prop);
}

[DBusInterface("org.freedesktop.Secret.Item")]
public interface ISecretItem : IDBusObject
{
    Task<ObjectPath> DeleteAsync();

    Task<(ObjectPath Session, byte[] Parameters, byte[] Value, string ContentType)> GetSecretAsync(ObjectPath session);

    Task<object> GetAsync(string prop);
}
