using Microsoft.AspNetCore.Http.HttpResults;
using Selvaren.Backend.Features.MyData;
using Selvaren.Backend.Http;
using Selvaren.Backend.Security;
using Selvaren.Backend.Storage;

namespace Selvaren.Backend.Features.Accounts;

public static class LoginEndpoint
{
    public const string WrongCredentials = "Your username or password is incorrect. Please try again";

    public sealed record Form(string c_username, string c_password);

    /// <summary>
    /// Built by position below, with several int fields side by side, so swapped arguments would
    /// still compile.
    /// </summary>
    public sealed record preferenceinfo(
        string success, long dbuserid, int IntroScreen, int SwitchtoVR, int SkipLearningScreenInt, int creditsgiven,
        string returnToScene, int stage, long CTstartpoint, string behaviour, int habitsdone);

    public sealed record UserPreferences(IReadOnlyList<preferenceinfo> data);

    public static IEndpointRouteBuilder MapLogin(this IEndpointRouteBuilder app)
    {
        app.MapScript<Form>("login.php", Handle).Throttled();
        return app;
    }

    private static async Task<Results<ContentHttpResult, Ok<UserPreferences>>> Handle(HttpContext http, PostedForm form, Store store,
        PasswordHasher hasher, AttemptLimiter limiter, SessionTokens tokens, ILoggerFactory logs)
    {
        var name = Registration.GivenUserName(form, "c_username");
        var password = form.Text("c_password", Registration.MaxPasswordLength);
        var address = ClientAddress.Of(http);
        // The name's turn is held until its password is checked, so its next try waits for this one.
        using var turn = await limiter.BeforeLogonAsync(name, address, await CarriesOwnSessionAsync(http, store, tokens, name),
            http.RequestAborted);

        var account = await Users.FindByNameAsync(store, name);
        if (!await hasher.VerifyAsync(password, account?.PasswordHash) || account is null)
        {
            logs.CreateLogger("Selvaren.Backend.Login").LogInformation("Logon refused");
            return TypedResults.Text(WrongCredentials);
        }

        turn.Dispose();
        // Remembered before the session is issued, so an account deleted meanwhile takes the address back below.
        await limiter.RememberAsync(name, address);
        string token;
        try
        {
            token = await store.WriteForUserAsync(account.Id, sql => tokens.IssueAsync(sql, account.Id));
        }
        catch (UserGoneException)
        {
            await PersonRows.ForgetAddressesOfNoOneAsync(store, NameFolding.Key(name));
            return TypedResults.Text(WrongCredentials);
        }
        http.Response.Headers[SessionTokens.Header] = token;
        logs.CreateLogger("Selvaren.Backend.Login").LogInformation("User {UserId} logged on", account.Id);

        var f = await UserFields.ReadAsync(store, account.Id);
        var record = new preferenceinfo("1", account.Id,
            f.Int(ProfileKeys.IntroScreen), f.Int(ProfileKeys.SwitchtoVR), f.Int(ProfileKeys.SkipLearningScreenInt),
            f.Int(ProfileKeys.creditsgiven), f.Text(ProfileKeys.returnToScene), f.Int(ProfileKeys.stage),
            f.WholeLong(ProfileKeys.CTstartpoint), f.Text(ProfileKeys.behaviour), f.Int(ProfileKeys.habitsdone));
        return TypedResults.Ok(new UserPreferences([record]));
    }

    /// <summary>
    /// True when the request offers a live session of the account it logs on to, as the app sends the one it
    /// kept from an earlier logon: proof a guesser cannot make up, unlike a password, whose every check is a guess.
    /// </summary>
    private static async Task<bool> CarriesOwnSessionAsync(HttpContext http, Store store, SessionTokens tokens, string name)
    {
        if (SessionGate.OfferedTokenHash(http) is not { Length: > 0 } hash) return false;
        var owner = await tokens.OwnerOfHashAsync(hash);
        return owner != 0 && (await Users.FindByNameAsync(store, name))?.Id == owner;
    }
}
