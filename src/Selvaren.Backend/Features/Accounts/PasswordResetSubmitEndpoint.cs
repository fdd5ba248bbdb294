using System.Globalization;
using Microsoft.AspNetCore.Http.HttpResults;
using Selvaren.Backend.Features.MyData;
using Selvaren.Backend.Http;
using Selvaren.Backend.Security;
using Selvaren.Backend.Storage;

namespace Selvaren.Backend.Features.Accounts;

/// <summary>Sets a new password against a reset code and logs the user on.</summary>
public static class PasswordResetSubmitEndpoint
{
    public const string NotAccepted = "0";

    public sealed record Form(string c_code, string c_username, string c_password);

    public static IEndpointRouteBuilder MapPasswordResetSubmit(this IEndpointRouteBuilder app)
    {
        app.MapScript<Form>("passwordresetsubmit.php", Handle).Throttled();
        return app;
    }

    private static async Task<ContentHttpResult> Handle(HttpContext http, PostedForm form, Store store, ResetCodes codes,
        PasswordHasher hasher, AttemptLimiter limiter, SessionTokens tokens, ILoggerFactory logs)
    {
        var code = form.Text("c_code", 32).Trim();
        var name = Registration.GivenUserName(form, "c_username");
        var password = Registration.NewPassword(form, "c_password");
        // Each code has its own tries; this stops one address working through many names' codes.
        await limiter.CountAsync("resetsubmit", name, ClientAddress.Of(http));

        var account = await Users.FindByNameAsync(store, name);
        if (!await codes.RedeemAsync(account?.Id, code) || account is null) return TypedResults.Text(NotAccepted);

        var hash = await hasher.HashAsync(password);
        // Remembered before the password is set, so an account deleted meanwhile takes the address back below.
        await limiter.RememberAsync(name, ClientAddress.Of(http));
        string token;
        try
        {
            token = await store.WriteForUserAsync(account.Id, async sql =>
            {
                await Users.SetPasswordAsync(sql, account.Id, hash);
                // Whoever held the old password loses the sessions it gave.
                await SessionTokens.RevokeAllAsync(sql, account.Id);
                return await tokens.IssueAsync(sql, account.Id);
            });
        }
        catch (UserGoneException)
        {
            await PersonRows.ForgetAddressesOfNoOneAsync(store, NameFolding.Key(name));
            return TypedResults.Text(NotAccepted);
        }
        http.Response.Headers[SessionTokens.Header] = token;
        logs.CreateLogger("Selvaren.Backend.PasswordReset").LogInformation("User {UserId} set a new password", account.Id);
        return TypedResults.Text(account.Id.ToString(CultureInfo.InvariantCulture));
    }
}
