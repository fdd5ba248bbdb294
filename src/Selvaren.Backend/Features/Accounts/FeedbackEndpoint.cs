/*
 * Serves feedback.php: validates the posted note, counts notes from user 0 against their address,
 * then inserts one row and answers 1. A form that fails a check throws before anything is counted
 * or stored.
 */
using Microsoft.AspNetCore.Http.HttpResults;
using Selvaren.Backend.Http;
using Selvaren.Backend.Security;
using Selvaren.Backend.Storage;

namespace Selvaren.Backend.Features.Accounts;

/// <summary>Keeps a feedback note; unregistered users send user "0" and need no session.</summary>
public static class FeedbackEndpoint
{
    public sealed record Form(string feedback, string type, string user);

    public const int MaxLength = 2000;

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
        // The match is exact and case-sensitive, so "Question" passes and "question" is refused.
        if (!Types.Contains(type)) throw HttpFault.BadForm("unknown feedback type");
        var user = form.Int("user");
        // Notes with another user id skip this per-address count.
        if (user == 0) await limiter.CountAddressAsync("feedback", ClientAddress.Of(http), settings.AnonymousFeedbackPerAddressPerMinute);

        // User 0 is stored as NULL, so anonymous rows carry no user id; the time is kept as Unix
        // milliseconds in UTC.
        await store.WriteAsync(sql => sql.ExecAsync(
            "INSERT INTO feedback (user_id, type, body, created_at) VALUES (@user, @type, @body, @at)",
            ("user", user == 0 ? null : user), ("type", type), ("body", body),
            ("at", time.GetUtcNow().ToUnixTimeMilliseconds())));
        return TypedResults.Text("1");
    }
}
