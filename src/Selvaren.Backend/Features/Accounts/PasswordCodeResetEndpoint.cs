/*
 * Answers passwordcodereset.php with a short status text. Handle reads the posted name and
 * address, counts the attempt, finds the account by name and compares the stored address; only on
 * a match does ResetCodes make a code for the mailer to send. A missing account and a wrong
 * address get the same answer, so the text does not tell which of them failed.
 */
using Microsoft.AspNetCore.Http.HttpResults;
using Selvaren.Backend.Http;
using Selvaren.Backend.Mail;
using Selvaren.Backend.Security;
using Selvaren.Backend.Storage;

namespace Selvaren.Backend.Features.Accounts;

/// <summary>Mails a reset code to the account whose name and address both match.</summary>
public static class PasswordCodeResetEndpoint
{
    public const string NotRecognised = "0";
    public const string NotGenerated = "4";
    public const string Sent = "1";

    public sealed record Form(string c_email, string c_username);

    public static IEndpointRouteBuilder MapPasswordCodeReset(this IEndpointRouteBuilder app)
    {
        app.MapScript<Form>("passwordcodereset.php", Handle).Throttled();
        return app;
    }

    private static async Task<ContentHttpResult> Handle(HttpContext http, PostedForm form, Store store, AttemptLimiter limiter,
        ResetCodes codes, ICodeMailer mailer, ILoggerFactory logs)
    {
        var email = form.Text("c_email", Registration.MaxEmailLength).Trim();
        var name = Registration.GivenUserName(form, "c_username");
        // Counted before the lookup, so tries at names that do not exist count too.
        await limiter.CountAsync("reset", name, ClientAddress.Of(http));
        var log = logs.CreateLogger("Selvaren.Backend.PasswordReset");

        var account = await Users.FindByNameAsync(store, name);
        if (account is null || !string.Equals(account.Email.Trim(), email, StringComparison.OrdinalIgnoreCase))
            return TypedResults.Text(NotRecognised);

        // Cancellation is not caught below, so an aborted request ends in its exception.
        try
        {
            var code = await codes.CreateAsync(account.Id);
            // Goes to the stored address; the posted one may differ in case.
            await mailer.SendResetCodeAsync(account.Email, account.Id, code, http.RequestAborted);
        }
        catch (UserGoneException)
        {
            // Deleted since it was found: there is no account of that name any more.
            return TypedResults.Text(NotRecognised);
        }
        catch (Exception e) when (e is IOException or FormatException or System.Net.Mail.SmtpException
                                      or UnauthorizedAccessException or InvalidOperationException)
        {
            // Only the exception's type is logged, as a mail error's message can contain the
            // address.
            log.LogWarning("Reset code for user {UserId} could not be sent: {Error}", account.Id, e.GetType().Name);
            return TypedResults.Text(NotGenerated);
        }
        log.LogInformation("Reset code sent to user {UserId}", account.Id);
        return TypedResults.Text(Sent);
    }
}
