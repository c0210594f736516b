/*
 * Delivers each message over a fresh SMTP connection that is closed afterwards; a failure at any
 * step is thrown to the caller.
 */
using MailKit.Net.Smtp;
using MailKit.Security;
using MimeKit;

namespace Tidewrack.Backend.Mail;

/// <summary>Mail through an SMTP server, one connection per message.</summary>
public sealed class SmtpMailSender(SmtpSettings settings) : IMailSender
{
    public async Task SendAsync(MimeMessage message, string link, CancellationToken cancellationToken)
    {
        using var client = new SmtpClient();
        await client.ConnectAsync(settings.Host, settings.Port, Security(settings.Security), cancellationToken).ConfigureAwait(false);
        // Without a user name the login is skipped, for servers that accept mail unauthenticated.
        if (!string.IsNullOrEmpty(settings.UserName))
            await client.AuthenticateAsync(settings.UserName, settings.Password ?? "", cancellationToken).ConfigureAwait(false);
        await client.SendAsync(message, cancellationToken).ConfigureAwait(false);
        // True sends QUIT before closing.
        await client.DisconnectAsync(true, cancellationToken).ConfigureAwait(false);
    }

    /// <summary>
    /// Case does not matter: "StartTls" matches "STARTTLS". Null or an unknown name gives Auto,
    /// where MailKit picks the encryption.
    /// </summary>
    internal static SecureSocketOptions Security(string? name) => name?.ToUpperInvariant() switch
    {
        "NONE" => SecureSocketOptions.None,
        "STARTTLS" => SecureSocketOptions.StartTls,
        "SSL" or "TLS" => SecureSocketOptions.SslOnConnect,
        _ => SecureSocketOptions.Auto,
    };
}
