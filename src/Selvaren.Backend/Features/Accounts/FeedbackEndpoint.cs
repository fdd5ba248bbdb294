/*
 * Takes a posted feedback note and stores it as one row, answering "1" in plain text. Handle
 * checks the text and type first, then splits on the user number. User 0 is limited per client
 * address and stored without an owner; other users are limited by counting their stored rows
 * inside the same write that inserts the new one.
 */
using Microsoft.AspNetCore.Http.HttpResults;
using Selvaren.Backend.Http;
using Selvaren.Backend.Security;
using Selvaren.Backend.Storage;

namespace Selvaren.Backend.Features.Accounts;

/// <summary>Keeps a feedback note; unregistered users send user "0" and need no session.</summary>
public static class FeedbackEndpoint
{
    /// <summary>
    /// Handle reads the fields by their string names, so a rename here must be matched there.
    /// </summary>
    public sealed record Form(string feedback, string type, string user);

    public const int MaxLength = 2000;

    /// <summary>
    /// The match is case-sensitive: "question" is refused.
    /// </summary>
    private static readonly string[] Types = ["Suggestion", "Question", "Other"];

    public static IEndpointRouteBuilder MapFeedback(this IEndpointRouteBuilder app)
    {
        app.MapScript<Form>("feedback.php", Handle).AnonymousAsUserZero().Throttled();
        return app;
    }

    private static async Task<ContentHttpResult> Handle(HttpContext http, PostedForm form, Store store,
        AttemptLimiter limiter, BackendSettings settings, TimeProvider time)
    {
        var body = form.Text("feedback", MaxLength);
        if (string.IsNullOrWhiteSpace(body)) throw HttpFault.BadForm("empty feedback");
        var type = form.Text("type", 32);
        if (!Types.Contains(type)) throw HttpFault.BadForm("unknown feedback type");
        var user = form.Int("user");
        // Counted only after the form checks, so a note they refuse does not use up this
        // allowance.
        if (user == 0) await limiter.CountAddressAsync("feedback", ClientAddress.Of(http), settings.AnonymousFeedbackPerAddressPerMinute);

        var at = time.GetUtcNow().ToUnixTimeMilliseconds();
        if (user == 0) await store.WriteAsync(sql => InsertAsync(sql, null, type, body, at));
        // With the account's own write lock: a note sent while the account is deleted lands before and goes
        // with it, or is refused.
        else await store.WriteForUserAsync(user, async sql =>
        {
            // With a limit of 20, 19 earlier notes let this one in and 20 refuse it.
            if (await SentSinceAsync(sql, user, at - DayMs) >= settings.MaxFeedbackPerUserPerDay)
                throw HttpFault.BadForm($"at most {settings.MaxFeedbackPerUserPerDay} feedback notes in a day; please send more tomorrow");
            return await InsertAsync(sql, user, type, body, at);
        });
        return TypedResults.Text("1");
    }

    /// <summary>
    /// 24 × 60 × 60 × 1000 milliseconds, the unit of created_at; the window slides with each note
    /// instead of restarting at midnight.
    /// </summary>
    private const long DayMs = 86_400_000;

    private static Task<int> InsertAsync(Sql sql, long? user, string type, string body, long at) => sql.ExecAsync(
        "INSERT INTO feedback (user_id, type, body, created_at) VALUES (@user, @type, @body, @at)",
        ("user", user), ("type", type), ("body", body), ("at", at));

    // An index range of at most the bound's rows.
    private static async Task<long> SentSinceAsync(Sql sql, long user, long since) => Convert.ToInt64(await sql.ScalarAsync(
        "SELECT COUNT(*) FROM feedback WHERE user_id = @user AND created_at > @since", ("user", user), ("since", since)));
}
