/*
 * Signs a device in by proof that it holds a private key, in two calls. CreateChallengeAsync hands
 * out a random challenge and stores its hash beside the key's fingerprint; SignInAsync consumes
 * that entry, checks the signature, then finds or creates the account and starts a session. Both
 * pass the key through ImportKey and identify the device by Fingerprint. Nothing is kept in this
 * class between the calls: challenges, attempt counts and accounts live in the store.
 */
using System.Security.Cryptography;
using System.Text;
using Microsoft.Extensions.Logging;
using Tidewrack.Backend.Api;
using Tidewrack.Backend.Client;
using Tidewrack.Backend.Storage;

namespace Tidewrack.Backend.Accounts;

/// <summary>
/// Sign-in with a device-bound P-256 key: the device asks for a challenge, signs it, and the
/// signed challenge (usable once, for two minutes) signs it in; its first use makes the account.
/// </summary>
public sealed class DeviceSignIn(
    IBackendStore store,
    AccountService accounts,
    SignInThrottle throttle,
    BackendOptions options,
    ILogger<DeviceSignIn> log)
{
    public const int ChallengeSeconds = 120;

    /// <summary>The bytes a device signs: this prefix and the challenge, in ASCII.</summary>
    public const string SignedPrefix = "tidewrack-device-sign-in:";

    /// <summary>
    /// The key is imported only to reject a bad one early. A challenge made at second 1000 is
    /// stored with expiry 1120.
    /// </summary>
    public async Task<string> CreateChallengeAsync(string? publicKey, CancellationToken cancellationToken)
    {
        var (key, der) = ImportKey(publicKey);
        key.Dispose();
        var fingerprint = Fingerprint(der);
        var challenge = Secrets.NewToken();
        await store.StoreOneTimeAsync(OneTimeKind.DeviceChallenge, Secrets.HashToken(challenge), fingerprint,
            options.Time.GetUtcNow().ToUnixTimeSeconds() + ChallengeSeconds, cancellationToken).ConfigureAwait(false);
        return challenge;
    }

    public async Task<SessionGrant> SignInAsync(string? publicKey, string? challenge, string? signature, string? displayName, string clientAddress, CancellationToken cancellationToken)
    {
        var (key, der) = ImportKey(publicKey);
        using (key)
        {
            var fingerprint = Fingerprint(der);
            // Comes before the challenge is consumed, so a device refused with 429 has not spent
            // it.
            await throttle.TakeAsync("device:" + fingerprint, clientAddress, cancellationToken).ConfigureAwait(false);
            var signatureBytes = signature is null ? null : Base64Url.TryDecode(signature);
            // Consumed before the signature is verified, so a wrong signature costs the challenge
            // too.
            var subject = string.IsNullOrEmpty(challenge)
                ? null
                : await store.ConsumeOneTimeAsync(OneTimeKind.DeviceChallenge, Secrets.HashToken(challenge), options.Time.GetUtcNow().ToUnixTimeSeconds(), cancellationToken).ConfigureAwait(false);
            // The stored fingerprint ties the challenge to the key that asked for it; a missing
            // challenge leaves null, which never matches. The signature is r and s side by side,
            // 64 bytes for P-256, not DER. Every failure here gives the same refusal.
            if (subject != fingerprint || signatureBytes is null
                || !key.VerifyData(Encoding.ASCII.GetBytes(SignedPrefix + challenge), signatureBytes, HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation))
                throw Errors.DeviceRefused();
            await throttle.SucceededAsync("device:" + fingerprint, clientAddress, cancellationToken).ConfigureAwait(false);

            var account = await store.FindAccountByDeviceKeyAsync(fingerprint, cancellationToken).ConfigureAwait(false);
            if (account is null)
            {
                // A fingerprint starting 3fa9 gives "Player 3FA9".
                var name = displayName is null ? "Player " + fingerprint[..4].ToUpperInvariant() : AccountRules.CheckDisplayName(displayName);
                account = new AccountRecord(Secrets.NewId(), null, null, null, name, fingerprint, options.Time.GetUtcNow().ToUnixTimeSeconds());
                // False can mean that a simultaneous first sign-in created the account, so that
                // one is looked up and used.
                if (!await store.CreateAccountAsync(account, cancellationToken).ConfigureAwait(false))
                    account = await store.FindAccountByDeviceKeyAsync(fingerprint, cancellationToken).ConfigureAwait(false) ?? throw Errors.DeviceRefused();
                else
                    log.LogInformation("Account {Id} registered for a device key", account.Id);
            }
            return await accounts.StartSessionAsync(account, cancellationToken).ConfigureAwait(false);
        }
    }

    /// <summary>
    /// The caller owns the returned key and must dispose it.
    /// </summary>
    private static (ECDsa Key, byte[] Der) ImportKey(string? publicKey)
    {
        var der = publicKey is null ? null : Base64Url.TryDecode(publicKey);
        if (der is null || der.Length > 512)
            throw Errors.BadRequest("publicKey must be a P-256 SubjectPublicKeyInfo in base64url.");
        var key = ECDsa.Create();
        try
        {
            key.ImportSubjectPublicKeyInfo(der, out _);
            // Other curves have 256-bit keys as well, so the size alone does not prove P-256. The
            // throw lands in the catch below, which disposes the key and answers 400.
            var curve = key.ExportParameters(false).Curve;
            if (key.KeySize != 256 || curve.Oid?.Value != ECCurve.NamedCurves.nistP256.Oid.Value)
                throw new CryptographicException("not P-256");
            return (key, der);
        }
        catch (CryptographicException)
        {
            key.Dispose();
            throw Errors.BadRequest("publicKey must be a P-256 SubjectPublicKeyInfo in base64url.");
        }
    }

    /// <summary>
    /// Accounts are found by this value, so changing how it is computed would cut devices off from
    /// theirs.
    /// </summary>
    private static string Fingerprint(byte[] der) => Convert.ToHexStringLower(SHA256.HashData(der));
}
