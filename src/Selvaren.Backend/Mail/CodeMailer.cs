namespace Selvaren.Backend.Mail;

/// <summary>Delivers a password reset code to a user's address.</summary>
public interface ICodeMailer
{
    /// <summary>The user is named by account number only: a name is text its owner chose, and the body is ours.</summary>
    Task SendResetCodeAsync(string toAddress, long userId, string code, CancellationToken ct);
}

public static class CodeMailers
{
    /// <summary>The folder under the data folder that takes the mail files when no SMTP host is set.</summary>
    public const string OutboxFolder = "outbox";

    public static string OutboxOf(string dataDir) => Path.Combine(dataDir, OutboxFolder);

    public static ICodeMailer For(BackendSettings settings, IServiceProvider services) =>
        settings.SmtpHost is { } host
            ? new SmtpCodeMailer(host, settings.SmtpPort, settings.SmtpFrom)
            : new OutboxCodeMailer(OutboxOf(settings.DataDir), settings.SmtpFrom,
                services.GetRequiredService<TimeProvider>());
}

/// <summary>The text of the reset mail, shared by every way of sending it.</summary>
public static class ResetMail
{
    public const string Subject = "Your Selvaren password reset code";

    public static string Body(long userId, string code) =>
        $"Hello,\r\n\r\nYour password reset code is {code}\r\n\r\n" +
        $"It is for Selvaren account number {userId.ToString(System.Globalization.CultureInfo.InvariantCulture)}. " +
        "It works once, within 10 minutes. If you did not ask for it, ignore this mail.\r\n";
}
