namespace Tidewrack.Game.Platform;

/// <summary>Picks the protected credential storage: the Secret Service where one answers, else the encrypted file.</summary>
public static class ProtectedStores
{
    public static async Task<IProtectedStore> OpenAsync(string dataFolder, bool trySecretService = true)
    {
        if (trySecretService && await SecretServiceStore.TryOpenAsync(dataFolder, TimeSpan.FromSeconds(3)) is { } keyring)
            return keyring;
        return EncryptedFileStore.Open(dataFolder);
    }
}
