namespace Tidewrack.Game.Platform;

/// <summary>
/// The platform's protected credential storage: values encrypted at rest and readable only by
/// the game. Reads come from what was loaded at open; writes are saved in the background, in order.
/// </summary>
public interface IProtectedStore : IAsyncDisposable
{
    /// <summary>Where the values are kept, for the log ("Secret Service" or the file's folder).</summary>
    string Description { get; }

    bool Has(string key);

    string? Get(string key);

    void Set(string key, string value);

    void Delete(string key);

    /// <summary>Finishes the writes asked for so far.</summary>
    Task FlushAsync();
}
