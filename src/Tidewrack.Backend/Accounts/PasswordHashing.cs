using Microsoft.AspNetCore.Identity;
using Microsoft.Extensions.Options;

namespace Tidewrack.Backend.Accounts;

/// <summary>
/// PBKDF2-HMAC-SHA512 through the framework's password hasher, at an iteration count that
/// meets current guidance (the framework's own default is lower). Hashes made with fewer
/// iterations verify and are flagged for an upgrade.
/// </summary>
public sealed class PasswordHashing
{
    public const int DefaultIterations = 210_000;

    private readonly PasswordHasher<PasswordHashing> _hasher;
    private readonly string _dummyHash;

    public PasswordHashing(int iterations = DefaultIterations)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(iterations, 1);
        Iterations = iterations;
        _hasher = new PasswordHasher<PasswordHashing>(Options.Create(new PasswordHasherOptions
        {
            CompatibilityMode = PasswordHasherCompatibilityMode.IdentityV3,
            IterationCount = iterations,
        }));
        _dummyHash = _hasher.HashPassword(this, "not a password of anyone");
    }

    public int Iterations { get; }

    public string Hash(string password) => _hasher.HashPassword(this, password);

    /// <summary>Checks a password; <paramref name="needsUpgrade"/> tells that the stored hash is weaker than the current setting.</summary>
    public bool Verify(string? storedHash, string password, out bool needsUpgrade)
    {
        needsUpgrade = false;
        // An unknown account still costs one full hash, so timing does not tell which e-mails exist.
        var result = _hasher.VerifyHashedPassword(this, storedHash ?? _dummyHash, password);
        if (storedHash is null)
            return false;
        needsUpgrade = result == PasswordVerificationResult.SuccessRehashNeeded;
        return result != PasswordVerificationResult.Failed;
    }
}
