using Microsoft.Extensions.Logging;
using MimeKit;

namespace Tidewrack.Backend.Mail;

/// <summary>
/// With no mail server set up, mail is written as .eml files to an outbox folder only its owner can read, and its
/// link is shown through <paramref name="showLink"/> when the host gives one, so a player on this machine can still
/// reset a password. The log says that a mail was written and where, never the link.
/// </summary>
public sealed class OutboxMailSender(string folder, TimeProvider time, Action<string>? showLink, ILogger<OutboxMailSender> log) : IMailSender
{
    public string Folder { get; } = folder;

    public async Task SendAsync(MimeMessage message, string link, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(message);
        PrivateFiles.Folder(Folder);
        var name = $"{time.GetUtcNow():yyyyMMdd-HHmmss}-{Guid.NewGuid():N}.eml";
        var file = Path.Combine(Folder, name);
        var temporary = file + ".tmp";
        await using (var stream = new FileStream(temporary, PrivateFiles.NewFile()))
            await message.WriteToAsync(stream, cancellationToken).ConfigureAwait(false);
        File.Move(temporary, file);
        log.LogWarning("No mail server is set up: a mail was written to {File}", file);
        showLink?.Invoke(link);
    }
}
