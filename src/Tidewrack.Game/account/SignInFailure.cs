using Tidewrack.Backend.Client;

namespace Tidewrack.Game.Account;

/// <summary>How a refusal of the hosted services reads for the player.</summary>
public static class SignInFailure
{
    public static string Describe(Exception error) => error switch
    {
        BackendException { Code: BackendException.Unreachable } => "The service cannot be reached. Check the connection and try again.",
        BackendException { Status: 429 } e when e.RetryAfter is { } wait => $"Too many attempts. Try again in {Math.Max(1, (int)Math.Ceiling(wait.TotalSeconds))} seconds.",
        BackendException e => e.Message,
        OperationCanceledException => "The request was cancelled.",
        _ => "Something went wrong: " + error.Message,
    };
}
