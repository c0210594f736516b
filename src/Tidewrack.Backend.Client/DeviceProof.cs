namespace Tidewrack.Backend.Client;

/// <summary>
/// A device's answer to a sign-in challenge: its public key (SubjectPublicKeyInfo, base64url),
/// the challenge and the signature over <see cref="SignedBytes"/>. Usable once.
/// </summary>
public sealed record DeviceProof(string PublicKey, string Challenge, string Signature)
{
    public const string SignedPrefix = "tidewrack-device-sign-in:";

    /// <summary>What the device signs for a challenge (P-256, SHA-256, r||s).</summary>
    public static byte[] SignedBytes(string challenge) => System.Text.Encoding.ASCII.GetBytes(SignedPrefix + challenge);
}
