namespace Tidewrack.Backend.Client;

/// <summary>A call the service refused or could not be reached for.</summary>
public sealed class BackendException : Exception
{
    /// <summary>The code when the service could not be reached at all.</summary>
    public const string Unreachable = "unreachable";

    public BackendException(int status, string code, string message, TimeSpan? retryAfter = null, Exception? innerException = null)
        : base(message, innerException)
    {
        Status = status;
        Code = code;
        RetryAfter = retryAfter;
    }

    public BackendException()
        : this(0, Unreachable, "The service could not be reached.")
    {
    }

    public BackendException(string message)
        : this(0, Unreachable, message)
    {
    }

    public BackendException(string message, Exception innerException)
        : this(0, Unreachable, message, null, innerException)
    {
    }

    /// <summary>The HTTP status, or 0 when there was no answer.</summary>
    public int Status { get; }

    /// <summary>The service's error code, such as "wrong_credentials" or "email_taken".</summary>
    public string Code { get; }

    /// <summary>For a 429: how long to wait before trying again.</summary>
    public TimeSpan? RetryAfter { get; }
}
