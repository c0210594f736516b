using Tidewrack.Backend.Client;
using Tidewrack.Game.Account;

namespace Tidewrack.Game.Tests.Account;

public sealed class SignInFailureTests
{
    public static TheoryData<BackendException, string> Refusals => new()
    {
        { new BackendException(401, "wrong_credentials", "Wrong e-mail or password."), "Wrong e-mail or password." },
        { new BackendException(409, "email_taken", "This e-mail address is already registered."), "This e-mail address is already registered." },
        { new BackendException(429, "too_many_attempts", "Too many sign-in attempts.", TimeSpan.FromSeconds(41.2)), "Too many attempts. Try again in 42 seconds." },
        { new BackendException(0, BackendException.Unreachable, "connection refused"), "The service cannot be reached. Check the connection and try again." },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_refusal_reads_for_the_player_as_the_service_meant_it(BackendException refusal, string shown) =>
        Assert.Equal(shown, SignInFailure.Describe(refusal));
}
