using System.Security.Cryptography;
using Tidewrack.Backend.Client;

namespace Tidewrack.Game.Platform;

/// <summary>
/// The desktop's stand-in for the phone platform's game-service sign-in: a P-256 key pair bound to
/// this device, made on first use and kept in a file only the user can read. Authenticating loads
/// the key; the one-time server access code is a freshly signed challenge of the account service.
/// </summary>
public sealed class DeviceGameService : IDisposable
{
    public const string KeyFileName = "device-key.pem";

    private readonly string _keyFile;
    private ECDsa? _key;

    public DeviceGameService(string dataFolder)
    {
        _keyFile = Path.Combine(dataFolder, EncryptedFileStore.FolderName, KeyFileName);
    }

    public bool IsActivated { get; private set; }

    public bool IsAuthenticated => _key is not null;

    public void Activate() => IsActivated = true;

    /// <summary>Loads the device key, making it on first use; false when the key file is unusable.</summary>
    public Task<bool> AuthenticateAsync()
    {
        if (!IsActivated)
            return Task.FromResult(false);
        if (_key is not null)
            return Task.FromResult(true);
        var key = ECDsa.Create();
        try
        {
            if (File.Exists(_keyFile))
            {
                key.ImportFromPem(File.ReadAllText(_keyFile));
                if (key.KeySize != 256)
                    throw new CryptographicException("The device key is not a P-256 key.");
            }
            else
            {
                key.GenerateKey(ECCurve.NamedCurves.nistP256);
                PrivateFiles.WriteAtomically(_keyFile, System.Text.Encoding.ASCII.GetBytes(key.ExportPkcs8PrivateKeyPem()));
            }
            _key = key;
            return Task.FromResult(true);
        }
        catch (Exception e) when (e is CryptographicException or IOException or UnauthorizedAccessException or ArgumentException)
        {
            key.Dispose();
            return Task.FromResult(false);
        }
    }

    /// <summary>A one-time server access code: a challenge from the service, signed by the device key.</summary>
    public async Task<DeviceProof> RequestServerSideAccessCodeAsync(BackendClient service, bool forceRefresh)
    {
        ArgumentNullException.ThrowIfNull(service);
        // Every code is fresh: a challenge works once, so there is nothing to reuse.
        _ = forceRefresh;
        var key = _key ?? throw new InvalidOperationException("Authenticate the device first.");
        var publicKey = Base64Url.Encode(key.ExportSubjectPublicKeyInfo());
        var challenge = await service.RequestDeviceChallengeAsync(publicKey);
        var signature = key.SignData(DeviceProof.SignedBytes(challenge), HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation);
        return new DeviceProof(publicKey, challenge, Base64Url.Encode(signature));
    }

    public void Dispose() => _key?.Dispose();
}
