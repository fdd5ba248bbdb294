using Microsoft.AspNetCore.Http.HttpResults;
using Selvaren.Backend.Http;
using Selvaren.Backend.Security;
using Selvaren.Backend.Storage;

namespace Selvaren.Backend.Features.Content;

/// <summary>allmytips.php (one topic, or every topic), dashboardtips.php and getcontent.php.</summary>
public static class TipsEndpoints
{
    public const string NoResults = "0 results";

    public sealed record TipForm(int userid, int? contenttype, int? title);
    public sealed record UserForm(int userid);
    /// <summary>A tip and its weight in a random choice; 1 for each tip of a list chosen evenly.</summary>
    public sealed record Tip(string ContentTitle, string ContentBody, int Weight);
    public sealed record TipList(List<Tip> data);
    public sealed record ContentItem(string ContentTitle, string ContentDescription);

    public static IEndpointRouteBuilder MapAllMyTips(this IEndpointRouteBuilder app)
    {
        app.MapScript<TipForm>("allmytips.php", Personal).SessionCheckedInQuery();
        return app;
    }

    public static IEndpointRouteBuilder MapDashboardTips(this IEndpointRouteBuilder app)
    {
        app.MapScript<object>("dashboardtips.php", Dashboard);
        return app;
    }

    public static IEndpointRouteBuilder MapGetContent(this IEndpointRouteBuilder app)
    {
        app.MapScript<UserForm>("getcontent.php", GetContent).SessionCheckedInQuery();
        return app;
    }

    // Only the topics the person's answers point to; the user parameter is the one the session check binds.
    private static readonly string Chosen = $"SELECT title, body, {TipChoice.Weight} FROM tips WHERE {TipChoice.Relevant} ORDER BY {TipChoice.Order}";
    private static readonly string ChosenOfTopic =
        $"SELECT title, body, {TipChoice.Weight} FROM tips WHERE content_type = @type AND ({TipChoice.Relevant}) ORDER BY {TipChoice.Order}";

    private static Tip TipOf(System.Data.Common.DbDataReader r) => new(r.GetString(0), r.GetString(1), Convert.ToInt32(r.GetValue(2)));

    private static async Task<Results<ContentHttpResult, Ok<TipList>>> Personal(HttpContext http, PostedForm form, TimeProvider time)
    {
        // Topic 0 is every topic, for a panel of the person's tips whatever they concern.
        var (_, tips) = await SignedInRead.RowsAsync(http, form, "userid", _ => form.OptionalInt("contenttype") is { } t and not 0
                ? new SignedQuery(ChosenOfTopic, [("type", t), .. TipChoice.WeekArgs(time)])
                : new SignedQuery(Chosen, TipChoice.WeekArgs(time)),
            TipOf);
        return tips.Count == 0 ? TypedResults.Text(NoResults) : TypedResults.Ok(new TipList(tips));
    }

    private const string ForEveryone = "SELECT title, body, 1 FROM dashboard_tips ORDER BY id";

    // The owner of the live token (none, NULL, chooses nothing); uncorrelated, so each engine looks it up once.
    private const string TokenOwner = "(SELECT user_id FROM sessions WHERE token_hash = @hash AND expires_at > @now)";

    // The owner's chosen tips, or the tips for everyone when there are none: one read.
    private static readonly string ChosenOrForEveryone =
        $"""
        WITH own AS (SELECT id, title, body, {TipChoice.WeightFor(TokenOwner)} FROM tips WHERE {TipChoice.RelevantTo(TokenOwner)})
        SELECT title, body, weight FROM (
            SELECT 0 AS part, id, title, body, weight FROM own
            UNION ALL
            SELECT 1, id, title, body, 1 FROM dashboard_tips WHERE NOT EXISTS (SELECT 1 FROM own)) chosen
        ORDER BY part, {TipChoice.Order}
        """;

    // The app posts an empty form; a live session token with it picks the person's own tips by the rule of
    // allmytips.php. A visitor, a lapsed token or a person the app knows too little of gets the tips for everyone.
    private static async Task<Ok<TipList>> Dashboard(HttpContext http, PostedForm _, Store store, SessionTokens tokens,
        TimeProvider time)
    {
        var hash = SessionGate.OfferedTokenHash(http);
        return TypedResults.Ok(new TipList(await store.ReadAsync(sql => string.IsNullOrEmpty(hash)
            ? sql.QueryAsync(ForEveryone, TipOf)
            : sql.QueryAsync(ChosenOrForEveryone, TipOf, [("hash", hash), ("now", tokens.Now), .. TipChoice.WeekArgs(time)]))));
    }

    private static readonly SignedQuery FirstItem = new("SELECT title, description FROM content_items ORDER BY id LIMIT 1");

    private static async Task<Ok<List<ContentItem>>> GetContent(HttpContext http, PostedForm form) =>
        TypedResults.Ok((await SignedInRead.RowsAsync(http, form, "userid", _ => FirstItem,
            r => new ContentItem(r.GetString(0), r.GetString(1)))).Rows);
}
