/*
 * Checks what a client sends for an account and returns the form to store, e-mail and name
 * trimmed, or throws the matching error. AccountService runs these checks before it hashes or
 * stores the value.
 */
using Tidewrack.Backend.Api;

namespace Tidewrack.Backend.Accounts;

/// <summary>What an e-mail, a password and a display name must look like.</summary>
internal static class AccountRules
{
    public const int MinPasswordLength = 6;
    public const int MaxPasswordLength = 256;
    public const int MaxDisplayNameLength = 32;
    public const int MaxEmailLength = 254;

    /// <summary>The form under which an address is looked up: trimmed, lower case.</summary>
    public static string EmailKey(string email) => email.Trim().ToLowerInvariant();

    public static string CheckEmail(string? email)
    {
        var trimmed = email?.Trim();
        if (string.IsNullOrEmpty(trimmed) || trimmed.Length > MaxEmailLength || trimmed.Any(c => char.IsWhiteSpace(c) || char.IsControl(c)))
            throw Errors.BadEmail();
        var at = trimmed.IndexOf('@', StringComparison.Ordinal);
        if (at <= 0 || at != trimmed.LastIndexOf('@') || at == trimmed.Length - 1 || !trimmed[(at + 1)..].Contains('.', StringComparison.Ordinal))
            throw Errors.BadEmail();
        return trimmed;
    }

    public static string CheckPassword(string? password)
    {
        // Not trimmed, so spaces at the ends count.
        if (password is null || password.Length < MinPasswordLength)
            throw Errors.WeakPassword();
        if (password.Length > MaxPasswordLength)
            throw Errors.LongPassword();
        return password;
    }

    public static string CheckDisplayName(string? name)
    {
        var trimmed = name?.Trim();
        // The length is that of the trimmed name, in UTF-16 units.
        if (string.IsNullOrEmpty(trimmed) || trimmed.Length > MaxDisplayNameLength || trimmed.Any(char.IsControl))
            throw Errors.BadDisplayName();
        return trimmed;
    }
}
