using System.Net.Mail;

namespace Selvaren.Backend.Mail;

public sealed class SmtpCodeMailer(string host, int port, string from) : ICodeMailer
{
    public async Task SendResetCodeAsync(string toAddress, long userId, string code, CancellationToken ct)
    {
        using var client = new SmtpClient(host, port);
        // One parsed address each, never a list, whatever the stored text holds.
        using var message = new MailMessage(new MailAddress(from), new MailAddress(toAddress))
        {
            Subject = ResetMail.Subject,
            Body = ResetMail.Body(userId, code),
        };
        await client.SendMailAsync(message, ct);
    }
}
