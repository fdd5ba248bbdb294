/*
 * Turns one posted form into a user row, its profile values and its opening ledger entries, and
 * answers with the new id, the balance and a session token in a response header. Handle reads the
 * whole form and counts the attempt before it hashes the password, then does all account writes
 * and issues the token in one WriteAsync call. Name clashes are not looked for beforehand: the
 * insert runs into a unique key, and that exception becomes the NameExists text.
 */
using Microsoft.AspNetCore.Http.HttpResults;
using Selvaren.Backend.Features.Ledger;
using Selvaren.Backend.Http;
using Selvaren.Backend.Security;
using Selvaren.Backend.Storage;

namespace Selvaren.Backend.Features.Accounts;

/// <summary>Creates an account with the device's settings and Pluvo totals, and logs it on.</summary>
public static class Register2Endpoint
{
    public const string NameExists = "3: name already exists";
    // The device's counters arrive once, under this description, so a later "Registration" payout cannot add them again.
    public const string LedgerDescription = "Registration";
    // What the device had earnt before it registered, booked apart so the history shows the bonus it was offered.
    public const string CarriedDescription = "Earnt on this device before registering";

    /// <summary>
    /// Handle does not take this record but reads the same names from PostedForm, so a renamed
    /// field has to change in both places.
    /// </summary>
    public sealed record Form(
        string c_username, string c_password, string c_dob, string c_fname, string c_lname, string c_email,
        int creditgiven, int introscreen, int switchtoVr, int SkipLearning, string? description, string? behaviour,
        int? stage, int pluvosEarnt, int? pluvosBought, int pluvosSpent, int? JC, int? hospscene, string returnscene,
        string c_optin, int? registrationBonus);

    /// <summary>
    /// The id goes out twice, as text and as a number; pluvos is the balance, earnt plus bought
    /// less spent.
    /// </summary>
    public sealed record UserData(string UserID, long User_id, string Username, string Fname, long pluvos);

    // Form field -> the preference key the device restores it into at logon.
    private static readonly (string Field, string Key)[] Settings =
    [
        ("creditgiven", ProfileKeys.creditsgiven), ("introscreen", ProfileKeys.IntroScreen),
        ("switchtoVr", ProfileKeys.SwitchtoVR), ("SkipLearning", ProfileKeys.SkipLearningScreenInt),
        ("behaviour", ProfileKeys.behaviour), ("stage", ProfileKeys.stage),
        ("hospscene", ProfileKeys.hospitalScene), ("JC", ProfileKeys.JCP),
    ];

    public static IEndpointRouteBuilder MapRegister2(this IEndpointRouteBuilder app)
    {
        app.MapScript<Form>("register2.php", Handle).Throttled();
        return app;
    }

    private static async Task<Results<ContentHttpResult, Ok<UserData>>> Handle(HttpContext http, PostedForm form, Store store,
        PasswordHasher hasher, SessionTokens tokens, AttemptLimiter limiter, BackendSettings settings, TimeProvider time,
        ILoggerFactory logs)
    {
        var name = Registration.NewUserName(form, "c_username");
        var password = Registration.NewPassword(form, "c_password");
        var fname = Registration.PersonText(form, "c_fname", 100);
        // optin is 1 only for the text "1"; a missing field gives 0.
        var account = new
        {
            dob = form.Text("c_dob", 32),
            fname,
            lname = form.Text("c_lname", 100),
            email = Registration.Email(form, "c_email"),
            optin = form.OptionalText("c_optin", 1) == "1" ? 1 : 0,
        };
        // A setting the device left out gets no row. ToList reads the values now, so one that
        // form.Text refuses stops the request before the hash and the insert.
        var fields = Settings.Where(s => form.Has(s.Field))
            .Select(s => (s.Key, Value: form.Text(s.Field, UserFields.MaxValueLength))).ToList();
        var returnScene = form.OptionalText("returnscene", UserFields.MaxValueLength);
        if (returnScene is { Length: > 0 } and not "0") fields.Add((ProfileKeys.returnToScene, returnScene));
        // The bonus is capped at earnt, so the two Earnt entries below add up to it: earnt 120
        // with bonus 50 books 70 carried and 50 as registration, while bonus 200 books 0 and 120.
        var earnt = form.Amount("pluvosEarnt");
        // A device that names its bonus has it booked as the registration; without one, all it earnt is.
        var bonus = form.Has("registrationBonus") ? Math.Min(form.Amount("registrationBonus"), earnt) : earnt;
        var opening = new (string Type, long Amount, string Description)[]
        {
            (PluvoLedger.Earnt, earnt - bonus, CarriedDescription),
            (PluvoLedger.Earnt, bonus, LedgerDescription),
            (PluvoLedger.Bought, form.Has("pluvosBought") ? form.Amount("pluvosBought") : 0, LedgerDescription),
            (PluvoLedger.Spent, form.Has("pluvosSpent") ? form.Amount("pluvosSpent") : 0, LedgerDescription),
        };
        // Counted once the form is sound; the name answer below stays, but at this speed only.
        await limiter.CountAddressAsync("register", ClientAddress.Of(http), settings.RegistrationsPerAddressPerMinute);
        // Hashed before the write begins, so the write is not held open meanwhile.
        var hash = await hasher.HashAsync(password);

        try
        {
            var (reply, token) = await store.WriteAsync(async sql =>
            {
                // name_key ignores case, while the other two also catch look-alikes. Greek νονανα
                // gets fold_key vovava and capital_key nonana, so it clashes with either Latin
                // name.
                var id = Convert.ToInt64(await sql.ScalarAsync(
                    """
                    INSERT INTO users (username, name_key, fold_key, capital_key, password_hash, email, fname, lname, dob, optin, created_at)
                    VALUES (@name, @key, @fold, @capital, @hash, @email, @fname, @lname, @dob, @optin, @at) RETURNING id
                    """,
                    ("name", name), ("key", Registration.NameKey(name)), ("fold", NameFolding.Key(name)),
                    ("capital", NameFolding.CapitalKey(name)), ("hash", hash), ("email", account.email), ("fname", account.fname),
                    ("lname", account.lname), ("dob", account.dob), ("optin", account.optin),
                    ("at", time.GetUtcNow().ToUnixTimeMilliseconds())));
                foreach (var (key, value) in fields) await UserFields.SetAsync(sql, id, key, value);
                foreach (var (type, amount, description) in opening)
                    await PluvoLedger.BookAsync(sql, id, type, amount, description, time, settings);
                // Read back from the ledger after booking, so the reply shows what was booked
                // rather than what was posted.
                var totals = await PluvoLedger.TotalsAsync(sql, id);
                var balance = totals.Earnt + totals.Bought - totals.Spent;
                return (new UserData(id.ToString(System.Globalization.CultureInfo.InvariantCulture), id, name, fname,
                    balance), await tokens.IssueAsync(sql, id));
            });
            http.Response.Headers[SessionTokens.Header] = token;
            // Remembered only once the account exists, so a refused name leaves no address behind.
            await limiter.RememberAsync(name, ClientAddress.Of(http));
            logs.CreateLogger("Selvaren.Backend.Register").LogInformation("User {UserId} registered", reply.User_id);
            return TypedResults.Ok(reply);
        }
        catch (Exception e) when (store.Dialect.IsUniqueViolation(e))
        {
            // A look-alike of a taken name gets this answer as well as an exact repeat.
            return TypedResults.Text(NameExists);
        }
    }
}
