using MimeKit;

namespace Tidewrack.Backend.Mail;

/// <summary>Sends one mail. <paramref name="link"/> is the action link in it, for senders that show it locally.</summary>
public interface IMailSender
{
    Task SendAsync(MimeMessage message, string link, CancellationToken cancellationToken);
}
