/*
 * Checks the sentence a player reads when SignInFailure.Describe turns a BackendException into
 * text from the Localization table. One test compares exact sentences for chosen refusals and
 * languages; the other goes through every language and looks for missing, shared or unfilled
 * texts. Both enter a fresh GameRuntime before they set the language and leave that scope before
 * the runtime is disposed.
 */
using Tidewrack.Backend.Client;
using Tidewrack.Engine.Core;
using Tidewrack.Game.Account;
using Tidewrack.Game.Text;

namespace Tidewrack.Game.Tests.Account;

public sealed class SignInFailureTests
{
    /// <summary>
    /// Each row holds the refusal, the form's language and the exact text expected. A wait is
    /// rounded up to whole seconds: 41.2 s reads as 42, and 300 ms as one second, for which German
    /// has its own singular wording. A throttled refusal without a wait says "later" instead of a
    /// number. The rows for 503 and 413 show that the service's own message is not passed on to the
    /// player.
    /// </summary>
    public static TheoryData<BackendException, string, string> Refusals => new()
    {
        { new BackendException(401, "wrong_credentials", "Wrong e-mail or password."), "EN", "Wrong e-mail or password." },
        { new BackendException(409, "email_taken", "This e-mail address is already registered."), "EN", "This e-mail address is already registered." },
        { new BackendException(429, "too_many_attempts", "Too many sign-in attempts.", TimeSpan.FromSeconds(41.2)), "EN", "Too many attempts. Try again in 42 seconds." },
        { new BackendException(0, BackendException.Unreachable, "connection refused"), "EN", "The service cannot be reached. Check the connection and try again." },
        { new BackendException(401, "wrong_credentials", "Wrong e-mail or password."), "RU", "Неверный e-mail или пароль." },
        { new BackendException(429, "too_many_attempts", "Too many sign-in attempts.", TimeSpan.FromSeconds(41.2)), "RU", "Слишком много попыток. Повторите через 42 с." },
        { new BackendException(429, "too_many_attempts", "Too many sign-in attempts.", TimeSpan.FromMilliseconds(300)), "DE", "Zu viele Versuche. Versuche es in einer Sekunde erneut." },
        { new BackendException(429, "too_many_attempts", "Too many sign-in attempts."), "FR", "Trop de tentatives. Réessayez plus tard." },
        { new BackendException(409, "email_taken", "This e-mail address is already registered."), "SP", "Este correo ya está registrado." },
        { new BackendException(400, "weak_password", "The password must have 6 or more characters."), "PT", "A palavra-passe é demasiado curta." },
        { new BackendException(401, "token_expired", "The token has expired; refresh it."), "EN", "Your session has ended. Please sign in again." },
        { new BackendException(503, "unavailable", "Service Unavailable"), "EN", "The service has a problem. Try again later." },
        { new BackendException(413, "too_large", "The body is larger than 1048576 bytes."), "EN", "Something went wrong. Try again." },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_refusal_reads_for_the_player_as_the_service_meant_it_in_the_form_language(BackendException refusal, string language, string shown)
    {
        using var runtime = new GameRuntime(new RuntimeOptions { LogToStandardError = false });
        using var scope = runtime.Enter();
        Localization.Language = language;

        Assert.Equal(shown, SignInFailure.Describe(refusal, Localization.Table));
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_reason_has_its_own_text_and_a_throttled_sign_in_shows_its_wait_in_seconds(string language)
    {
        using var runtime = new GameRuntime(new RuntimeOptions { LogToStandardError = false });
        using var scope = runtime.Enter();
        Localization.Language = language;

        // A key with no entry yields a text that ends in "No text defined", which is how a gap in
        // one language shows up here.
        var texts = SignInFailure.Keys.Select(Localization.GetText).ToList();
        Assert.DoesNotContain(texts, t => t.EndsWith("No text defined", StringComparison.Ordinal));
        // Two reasons that share a sentence would make the distinct count smaller than the full
        // one.
        Assert.Equal(texts.Count, texts.Distinct(StringComparer.Ordinal).Count());

        var throttled = SignInFailure.Describe(new BackendException(429, "too_many_attempts", "Too many sign-in attempts.", TimeSpan.FromSeconds(17)), Localization.Table);
        // The number must be in the text and the placeholder gone, so a translation that lost its
        // "{0}" fails as well as one left unformatted.
        Assert.Contains("17", throttled, StringComparison.Ordinal);
        Assert.DoesNotContain("{0}", throttled, StringComparison.Ordinal);
    }

    /// <summary>
    /// Built from LanguageCodes.All, so a language added there is tested without a change here.
    /// </summary>
    public static TheoryData<string> Languages => [.. LanguageCodes.All];
}
