using Microsoft.AspNetCore.Http.HttpResults;
using Selvaren.Backend.Features.Accounts;
using Selvaren.Backend.Http;
using Selvaren.Backend.Security;
using Selvaren.Backend.Storage;

namespace Selvaren.Backend.Features.MyData;

/// <summary>
/// deleteaccount.php: the session's own user, with their password again, erases every row of theirs in one
/// transaction; their sessions go with it, and the name is free to register again.
/// </summary>
public static class DeleteAccountEndpoint
{
    public sealed record Form(int user, string c_password);

    public sealed record Reply(int deleted);

    public static IEndpointRouteBuilder MapDeleteAccount(this IEndpointRouteBuilder app)
    {
        app.MapScript<Form>("deleteaccount.php", Handle).Throttled();
        return app;
    }

    // The group's filter has checked the session already, so a refused request changes nothing, not even a counter.
    private static async Task<Ok<Reply>> Handle(HttpContext http, PostedForm form, Store store, PasswordHasher hasher,
        AttemptLimiter limiter, ILoggerFactory logs)
    {
        var user = form.Int("user");
        var password = form.Text("c_password", Registration.MaxPasswordLength);
        var account = await store.ReadAsync(sql => sql.QueryAsync("SELECT username, password_hash FROM users WHERE id = @user",
            r => (Name: r.GetString(0), Hash: r.GetString(1)), ("user", user)));
        if (account.Count == 0) throw HttpFault.NoSession(tokenSent: true);
        await limiter.CountAsync("deleteaccount", account[0].Name, ClientAddress.Of(http));

        var log = logs.CreateLogger("Selvaren.Backend.DeleteAccount");
        if (!await hasher.VerifyAsync(password, account[0].Hash))
        {
            log.LogInformation("Deletion of user {UserId} refused: wrong password", user);
            throw HttpFault.WrongPassword();
        }
        var erased = await store.WriteForUserAsync(user, sql => PersonRows.EraseAsync(sql, user));
        log.LogInformation("User {UserId} deleted their account ({Rows} rows)", user, erased);
        return TypedResults.Ok(new Reply(1));
    }
}
