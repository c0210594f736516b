/*
 * Keeps the credentials as one JSON dictionary, sealed with AES-GCM in a single file. Open makes
 * the folder, reads or creates the key, and has Load fill Values before the store is handed out.
 * After that, Saved copies Values and queues Save behind the earlier write, so the file ends up
 * matching the latest change. Save and Load must agree on the layout: nonce, tag, then ciphertext.
 */
using System.Security.Cryptography;
using System.Text.Json;

namespace Tidewrack.Game.Platform;

/// <summary>
/// Credentials in an AES-256-GCM encrypted file. Its key lives in a separate file (0600) in a
/// folder only the user can enter (0700). A file that does not decrypt is set aside, never trusted.
/// </summary>
public sealed class EncryptedFileStore : CachedCredentialStore
{
    public const string FolderName = "secrets";
    public const string KeyFileName = "credentials.key";
    public const string DataFileName = "credentials.bin";

    private const int NonceBytes = 12;
    private const int TagBytes = 16;
    /// <summary>
    /// Authenticated with the data but not stored in the file; Load must pass the same bytes as
    /// Save, or decryption fails.
    /// </summary>
    private static readonly byte[] Associated = "tidewrack-credentials-v1"u8.ToArray();

    private readonly byte[] _key;
    private readonly string _dataFile;

    private EncryptedFileStore(string folder, byte[] key)
    {
        Folder = folder;
        _key = key;
        _dataFile = Path.Combine(folder, DataFileName);
    }

    public string Folder { get; }

    public override string Description => "an encrypted file in " + Folder;

    /// <summary>The last write that failed, if any.</summary>
    public string? LastError { get; private set; }

    /// <summary>Set when the file could not be read at open (and was set aside).</summary>
    public string? OpenProblem { get; private set; }

    public static EncryptedFileStore Open(string dataFolder)
    {
        var folder = Path.Combine(dataFolder, FolderName);
        PrivateFiles.EnsureFolder(folder);
        var keyFile = Path.Combine(folder, KeyFileName);
        byte[] key;
        // Only a file of exactly 32 bytes, an AES-256 key, is used. Otherwise a new key is
        // written, and data sealed under another key fails to decrypt in Load and is set aside.
        if (File.Exists(keyFile) && new FileInfo(keyFile).Length == 32)
        {
            key = File.ReadAllBytes(keyFile);
        }
        else
        {
            key = RandomNumberGenerator.GetBytes(32);
            PrivateFiles.WriteAtomically(keyFile, key);
        }
        var store = new EncryptedFileStore(folder, key);
        store.Load();
        return store;
    }

    public override async ValueTask DisposeAsync() => await FlushAsync();

    // The whole set is written each time, from a copy taken now.
    protected override Task Saved(Task earlier, string key, string? value)
    {
        // Serialised before the method returns, so changes made to Values afterwards cannot reach
        // this write.
        var snapshot = JsonSerializer.SerializeToUtf8Bytes(new Dictionary<string, string>(Values, StringComparer.Ordinal));
        return earlier.ContinueWith(_ => Save(snapshot), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    private void Save(byte[] plain)
    {
        // GCM must not repeat a nonce under one key, so each save draws a new one.
        var nonce = RandomNumberGenerator.GetBytes(NonceBytes);
        // 100 bytes of JSON make a 128-byte file: nonce at 0, tag at 12, ciphertext from 28.
        var sealedBytes = new byte[NonceBytes + TagBytes + plain.Length];
        using (var aes = new AesGcm(_key, TagBytes))
            aes.Encrypt(nonce, plain, sealedBytes.AsSpan(NonceBytes + TagBytes), sealedBytes.AsSpan(NonceBytes, TagBytes), Associated);
        nonce.CopyTo(sealedBytes, 0);
        CryptographicOperations.ZeroMemory(plain);
        try
        {
            PrivateFiles.WriteAtomically(_dataFile, sealedBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The failure is recorded rather than thrown; Values keeps the change, and the next
            // save writes the whole set again.
            LastError = e.Message;
        }
    }

    private void Load()
    {
        if (!File.Exists(_dataFile))
            return;
        var sealedBytes = File.ReadAllBytes(_dataFile);
        try
        {
            if (sealedBytes.Length < NonceBytes + TagBytes)
                throw new CryptographicException("the file is too short");
            var plain = new byte[sealedBytes.Length - NonceBytes - TagBytes];
            using (var aes = new AesGcm(_key, TagBytes))
                aes.Decrypt(sealedBytes.AsSpan(0, NonceBytes), sealedBytes.AsSpan(NonceBytes + TagBytes), sealedBytes.AsSpan(NonceBytes, TagBytes), plain, Associated);
            foreach (var (k, v) in JsonSerializer.Deserialize<Dictionary<string, string>>(plain) ?? [])
                Values[k] = v;
            CryptographicOperations.ZeroMemory(plain);
        }
        catch (Exception e) when (e is CryptographicException or JsonException)
        {
            OpenProblem = "The saved credentials could not be read and were set aside: " + e.Message;
            // Moved away so that the next save does not overwrite it; an earlier set-aside file is
            // replaced.
            File.Move(_dataFile, _dataFile + ".unreadable", overwrite: true);
        }
    }
}
