/*
 * Writes the mail under a temporary name and renames it once complete, so a reader of .eml files
 * sees no half-written one.
 */
using System.Globalization;
using System.Net.Mail;
using Selvaren.Backend.Storage;

namespace Selvaren.Backend.Mail;

/// <summary>Without SMTP, each mail becomes an .eml file in the outbox folder.</summary>
public sealed class OutboxCodeMailer(string folder, string from, TimeProvider time) : ICodeMailer
{
    public async Task SendResetCodeAsync(string toAddress, long userId, string code, CancellationToken ct)
    {
        // Throws on a malformed address and drops any display name, leaving the bare address for
        // the header.
        var to = new MailAddress(toAddress).Address;
        PrivateFiles.Folder(folder);
        var now = time.GetUtcNow();
        var text =
            $"From: {from}\r\nTo: {to}\r\nSubject: {ResetMail.Subject}\r\n" +
            $"Date: {now.ToString("r", CultureInfo.InvariantCulture)}\r\n" +
            "Content-Type: text/plain; charset=utf-8\r\n\r\n" + ResetMail.Body(userId, code);
        // The GUID keeps mails of the same millisecond apart.
        var name = $"{now.ToUnixTimeMilliseconds()}-{Guid.NewGuid():N}.eml";
        var temp = Path.Combine(folder, name + ".tmp");
        await using (var file = new FileStream(temp, PrivateFiles.NewFile))
        await using (var writer = new StreamWriter(file))
            await writer.WriteAsync(text.AsMemory(), ct);
        // Both usings have closed by here, so the buffered text is flushed.
        File.Move(temp, Path.Combine(folder, name));
    }
}
