using System.Net.Mail;

namespace Selvaren.Backend.Mail;

public sealed class SmtpCodeMailer(string host, int port, string from) : ICodeMailer
{
    public async Task SendResetCodeAsync(string toAddress, string userName, string code, CancellationToken ct)
    {
        using var client = new SmtpClient(host, port);
        using var message = new MailMessage(from, toAddress, ResetMail.Subject, ResetMail.Body(userName, code));
        await client.SendMailAsync(message, ct);
    }
}
