/*
 * Carries a refusal from the code that throws it to ErrorMiddleware, which builds the HTTP answer
 * from its status, code, message and optional wait.
 */
namespace Tidewrack.Backend.Api;

/// <summary>A refusal with its HTTP status, a stable error code and a message for people.</summary>
public sealed class ApiException : Exception
{
    public ApiException(int status, string code, string message, long? retryAfterSeconds = null)
        : base(message)
    {
        Status = status;
        Code = code;
        RetryAfterSeconds = retryAfterSeconds;
    }

    /// <summary>
    /// ErrorMiddleware answers unexpected faults with this one, so their details stay in the log.
    /// </summary>
    public ApiException()
        : this(500, "internal", "Something went wrong.")
    {
    }

    public ApiException(string message)
        : this(400, "bad_request", message)
    {
    }

    public ApiException(string message, Exception innerException)
        : base(message, innerException)
    {
        Status = 400;
        Code = "bad_request";
    }

    public int Status { get; }

    public string Code { get; }

    /// <summary>
    /// Null means the answer gets no Retry-After header.
    /// </summary>
    public long? RetryAfterSeconds { get; }
}
