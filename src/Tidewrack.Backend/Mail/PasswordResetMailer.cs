/*
 * Turns queued e-mail addresses into password reset mails, one after another, in the background.
 * Request only puts the address in an in-memory queue and returns. ExecuteAsync takes addresses
 * from it and awaits HandleAsync for each, which finds the account, checks the mail limit,
 * replaces the stored token hash and hands the mail built by Compose to the sender. Addresses
 * still queued when the process stops are lost.
 */
using System.Threading.Channels;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using MimeKit;
using Tidewrack.Backend.Accounts;
using Tidewrack.Backend.Storage;

namespace Tidewrack.Backend.Mail;

/// <summary>
/// Handles reset requests after the request has been answered, so the answer is the same, and
/// as quick, whether or not the address belongs to an account. A link lasts an hour and works
/// once; an address gets at most five mails an hour.
/// </summary>
public sealed class PasswordResetMailer(
    IBackendStore store,
    IMailSender sender,
    BackendOptions options,
    ResetLinkBase linkBase,
    ILogger<PasswordResetMailer> log) : BackgroundService
{
    /// <summary>
    /// Added to the current unix time to give the token's expiry; the mail text says "within an
    /// hour", so change both together.
    /// </summary>
    public const int LinkSeconds = 3600;
    public const int MailsPerHour = 5;

    /// <summary>
    /// Holds 1000 addresses. When it is full, DropWrite discards the new one and TryWrite still
    /// returns true, so the caller neither waits nor learns of it.
    /// </summary>
    private readonly Channel<string> _requests = Channel.CreateBounded<string>(new BoundedChannelOptions(1000) { FullMode = BoundedChannelFullMode.DropWrite });

    /// <summary>Queues a request; never says whether the address is known.</summary>
    public void Request(string email) => _requests.Writer.TryWrite(email);

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        try
        {
            await foreach (var email in _requests.Reader.ReadAllAsync(stoppingToken).ConfigureAwait(false))
                await HandleAsync(email, stoppingToken).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (stoppingToken.IsCancellationRequested)
        {
        }
    }

    private async Task HandleAsync(string email, CancellationToken cancellationToken)
    {
        try
        {
            var account = await store.FindAccountByEmailAsync(AccountRules.EmailKey(email), cancellationToken).ConfigureAwait(false);
            // An account without an e-mail has nowhere to send to, so it ends as quietly as an
            // unknown address.
            if (account?.Email is null)
                return;
            var now = options.Time.GetUtcNow().ToUnixTimeSeconds();
            var limitKey = "reset:" + account.Id;
            // Zero means go ahead. The fifth attempt passes and locks the key: taken at 1000, it
            // locks until 4600, so a sixth at 2000 gets 4600 and stops here, before the link
            // already sent is deleted.
            if (await store.TakeAttemptAsync(limitKey, now, MailsPerHour, 3600, 3600, cancellationToken).ConfigureAwait(false) > now)
                return;

            // A new link replaces the ones sent before.
            await store.DeleteOneTimeOfSubjectAsync(OneTimeKind.PasswordReset, account.Id, cancellationToken).ConfigureAwait(false);
            var token = Secrets.NewToken();
            // Only the hash is stored, and before sending, so the link works as soon as the mail
            // arrives.
            await store.StoreOneTimeAsync(OneTimeKind.PasswordReset, Secrets.HashToken(token), account.Id, now + LinkSeconds, cancellationToken).ConfigureAwait(false);
            // Browsers do not send the part after # to the server, which keeps the token out of
            // request logs.
            var link = linkBase.Get() + "/reset#token=" + token;
            await sender.SendAsync(Compose(account, link), link, cancellationToken).ConfigureAwait(false);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            // Caught per address, so one failed mail does not end the loop for the rest.
            log.LogError("A password reset mail could not be sent: {Message}", e.Message);
        }
    }

    private MimeMessage Compose(AccountRecord account, string link)
    {
        var message = new MimeMessage();
        message.From.Add(MailboxAddress.Parse(options.Smtp?.From ?? "Tidewrack <no-reply@localhost>"));
        message.To.Add(new MailboxAddress(account.DisplayName, account.Email ?? ""));
        message.Subject = "Reset your Tidewrack password";
        message.Body = new TextPart("plain")
        {
            Text = $"""
                Hello {account.DisplayName},

                someone asked to reset the password of your Tidewrack account.
                To choose a new password, open this link within an hour:

                {link}

                The link works once. If you did not ask for this, ignore this mail; your password stays as it is.
                """,
        };
        return message;
    }
}
