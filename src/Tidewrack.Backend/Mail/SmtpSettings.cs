namespace Tidewrack.Backend.Mail;

/// <summary>An SMTP server to send mail through.</summary>
public sealed class SmtpSettings
{
    public required string Host { get; init; }

    public int Port { get; init; } = 587;

    /// <summary>"auto" (the default), "starttls", "ssl" (TLS on connect) or "none".</summary>
    public string Security { get; init; } = "auto";

    public string? UserName { get; init; }

    public string? Password { get; init; }

    /// <summary>The sender address, for example "Tidewrack &lt;no-reply@example.org&gt;".</summary>
    public required string From { get; init; }
}
