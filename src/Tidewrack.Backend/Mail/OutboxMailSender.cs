using Microsoft.Extensions.Logging;
using MimeKit;

namespace Tidewrack.Backend.Mail;

/// <summary>
/// With no mail server set up, mail is written as .eml files to an outbox folder and its link
/// is logged, so a player on this machine can still reset a password.
/// </summary>
public sealed class OutboxMailSender(string folder, TimeProvider time, ILogger<OutboxMailSender> log) : IMailSender
{
    public string Folder { get; } = folder;

    public async Task SendAsync(MimeMessage message, string link, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(message);
        Directory.CreateDirectory(Folder);
        var name = $"{time.GetUtcNow():yyyyMMdd-HHmmss}-{Guid.NewGuid():N}.eml";
        var file = Path.Combine(Folder, name);
        var temporary = file + ".tmp";
        await using (var stream = File.Create(temporary))
            await message.WriteToAsync(stream, cancellationToken).ConfigureAwait(false);
        File.Move(temporary, file);
        log.LogWarning("No mail server is set up: mail to {To} written to {File}. Its link: {Link}", message.To, file, link);
    }
}
