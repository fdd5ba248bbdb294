using System.Globalization;
using System.Net.Mail;
using Selvaren.Backend.Storage;

namespace Selvaren.Backend.Mail;

/// <summary>Without SMTP, each mail becomes an .eml file in the outbox folder.</summary>
public sealed class OutboxCodeMailer(string folder, string from, TimeProvider time) : ICodeMailer
{
    private const string Unfinished = ".tmp";

    /// <summary>At start: removes the mails a killed run left half written, which hold a code in clear.</summary>
    public static void SweepUnfinished(string folder)
    {
        if (!Directory.Exists(folder)) return;
        foreach (var temp in Directory.EnumerateFiles(folder, "*.eml" + Unfinished))
        {
            try { File.Delete(temp); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    public async Task SendResetCodeAsync(string toAddress, long userId, string code, CancellationToken ct)
    {
        var to = new MailAddress(toAddress).Address;
        PrivateFiles.Folder(folder);
        var now = time.GetUtcNow();
        var text =
            $"From: {from}\r\nTo: {to}\r\nSubject: {ResetMail.Subject}\r\n" +
            $"Date: {now.ToString("r", CultureInfo.InvariantCulture)}\r\n" +
            "Content-Type: text/plain; charset=utf-8\r\n\r\n" + ResetMail.Body(userId, code);
        var name = $"{now.ToUnixTimeMilliseconds()}-{Guid.NewGuid():N}.eml";
        var temp = Path.Combine(folder, name + Unfinished);
        await using (var file = new FileStream(temp, PrivateFiles.NewFile))
        await using (var writer = new StreamWriter(file))
        {
            await writer.WriteAsync(text.AsMemory(), ct);
            await writer.FlushAsync(ct);
            // Whole on the disk before it is named a mail.
            file.Flush(flushToDisk: true);
        }
        File.Move(temp, Path.Combine(folder, name));
    }
}
