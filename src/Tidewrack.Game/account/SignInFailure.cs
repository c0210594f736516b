using System.Globalization;
using Tidewrack.Backend.Client;
using Tidewrack.Game.Text;

namespace Tidewrack.Game.Account;

/// <summary>
/// How a refusal of the hosted services reads for the player: each reason has its own text key, shown in the
/// language of the sign-in form; the service's own wording (English, for the log) is not shown.
/// </summary>
public static class SignInFailure
{
    public const string WrongCredentials = "ERRWRONGLOGIN";
    public const string EmailTaken = "ERREMAILTAKEN";
    public const string TooManyAttempts = "ERRTOOMANY";
    public const string TooManyAttemptsOneSecond = "ERRTOOMANY1";
    public const string TooManyAttemptsLater = "ERRTOOMANYLATER";
    public const string Unreachable = "ERRUNREACHABLE";
    public const string BadEmail = "ERRBADEMAIL";
    public const string ShortPassword = "ERRSHORTPASS";
    public const string LongPassword = "ERRLONGPASS";
    public const string BadNickname = "ERRBADNICK";
    public const string DeviceRefused = "ERRDEVICE";
    public const string DeviceUnavailable = "ERRNODEVICE";
    public const string SessionEnded = "ERRSESSION";
    public const string UpdateNeeded = "ERRUPDATE";
    public const string ServiceTrouble = "ERRSERVICE";
    public const string Cancelled = "ERRCANCELLED";
    public const string Unknown = "ERRUNKNOWN";

    /// <summary>Every reason's key, for the check that the shipped texts have them all.</summary>
    public static IReadOnlyList<string> Keys { get; } =
    [
        WrongCredentials, EmailTaken, TooManyAttempts, TooManyAttemptsOneSecond, TooManyAttemptsLater, Unreachable, BadEmail,
        ShortPassword, LongPassword, BadNickname, DeviceRefused, DeviceUnavailable, SessionEnded, UpdateNeeded,
        ServiceTrouble, Cancelled, Unknown,
    ];

    /// <summary>The text key of the reason, and the whole seconds to wait for a throttled sign-in (else null).</summary>
    public static (string Key, int? Seconds) Reason(Exception error) => error switch
    {
        BackendException { Code: BackendException.Unreachable } => (Unreachable, null),
        BackendException { Status: 429 } e => e.RetryAfter is { } wait ? Wait(wait) : (TooManyAttemptsLater, null),
        BackendException { Code: "wrong_credentials" } => (WrongCredentials, null),
        BackendException { Code: "email_taken" } => (EmailTaken, null),
        BackendException { Code: "bad_email" } => (BadEmail, null),
        BackendException { Code: "weak_password" } => (ShortPassword, null),
        BackendException { Code: "bad_password" } => (LongPassword, null),
        BackendException { Code: "bad_display_name" } => (BadNickname, null),
        BackendException { Code: "device_refused" } => (DeviceRefused, null),
        BackendException { Code: "signed_out" or "missing_token" or "invalid_token" or "token_expired" or "invalid_refresh_token" } => (SessionEnded, null),
        BackendException { Code: "bad_answer" } or BackendException { Status: >= 500 } => (ServiceTrouble, null),
        OperationCanceledException => (Cancelled, null),
        _ => (Unknown, null),
    };

    /// <summary>The reason as the player reads it, in the current language of <paramref name="texts"/>.</summary>
    public static string Describe(Exception error, LocalizationTable texts)
    {
        ArgumentNullException.ThrowIfNull(texts);
        var (key, seconds) = Reason(error);
        var text = texts.GetText(key);
        return seconds is { } s ? string.Format(CultureInfo.InvariantCulture, text, s) : text;
    }

    private static (string Key, int? Seconds) Wait(TimeSpan wait)
    {
        var seconds = Math.Max(1, (int)Math.Ceiling(wait.TotalSeconds));
        return (seconds == 1 ? TooManyAttemptsOneSecond : TooManyAttempts, seconds);
    }
}
