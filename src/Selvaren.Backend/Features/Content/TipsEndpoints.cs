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

    // Only the topics the person's answers point to, of one topic or all (0); the user parameter is the one the
    // session check binds. The topic is written into each text: PostgreSQL's kept plan of a topic parameter
    // probed every topic's signs before looking at it.
    private static readonly string[] ChosenOf = [.. Enumerable.Range(0, 5).Select(topic => Chosen(topic))];
    private static readonly string ChosenOfNone = Chosen(-1);

    private static string Chosen(int topic, string user = "@user") =>
        $"SELECT t.title, t.body, c.weight FROM ({TipChoice.TopicsOf(user, only: $"{topic}")}) c JOIN tips t ON t.content_type = c.topic ORDER BY {TipChoice.Order}";

    private static string ChosenOfTopic(int topic) => topic >= 0 && topic < ChosenOf.Length ? ChosenOf[topic] : ChosenOfNone;

    private static Tip TipOf(System.Data.Common.DbDataReader r) => new(r.GetString(0), r.GetString(1), r.GetInt32(2));

    private static async Task<Results<ContentHttpResult, Ok<TipList>>> Personal(HttpContext http, PostedForm form, TimeProvider time)
    {
        // Topic 0 is every topic, for a panel of the person's tips whatever they concern.
        var (_, tips) = await SignedInRead.RowsAsync(http, form, "userid",
            _ => new SignedQuery(ChosenOfTopic(form.OptionalInt("contenttype") ?? 0), TipChoice.WeekArgs(time)) { OftenEmpty = true },
            TipOf);
        return tips.Count == 0 ? TypedResults.Text(NoResults) : TypedResults.Ok(new TipList(tips));
    }

    private const string ForEveryone = "SELECT title, body, 1 FROM dashboard_tips ORDER BY id";

    // The app posts an empty form; a live session token with it picks the person's own tips by the rule of
    // allmytips.php. A visitor, a lapsed token or a person the app knows too little of gets the tips for everyone.
    // A server answers it in one statement (each round trip was as dear as a whole light read); SQLite, in the same
    // process, looks the owner up first on the same connection, as it ran the owner's lookup inside the tips'
    // statement several times slower.
    private static readonly string InOneStatement =
        $"""
        WITH me (id) AS ({SessionTokens.OwnerSql}),
        own AS ({Chosen(0, "(SELECT id FROM me)")})
        SELECT title, body, weight FROM own
        UNION ALL SELECT * FROM (SELECT title, body, 1 FROM dashboard_tips WHERE NOT EXISTS (SELECT 1 FROM own) ORDER BY id) e
        """;

    private static async Task<Ok<TipList>> Dashboard(HttpContext http, PostedForm _, Store store, SessionTokens tokens,
        TimeProvider time)
    {
        var hash = SessionGate.OfferedTokenHash(http) ?? "";
        var now = tokens.Now;
        return TypedResults.Ok(new TipList(await store.ReadAsync(async sql =>
        {
            if (!store.Dialect.InProcess)
                return await sql.QueryAsync(InOneStatement, TipOf, [("hash", hash), ("now", now), .. TipChoice.WeekArgs(time)]);
            var owner = await SessionTokens.OwnerOfHashAsync(sql, hash, now);
            var own = owner == 0 ? [] : await sql.QueryAsync(ChosenOf[0], TipOf, [("user", owner), .. TipChoice.WeekArgs(time)]);
            return own.Count > 0 ? own : await sql.QueryAsync(ForEveryone, TipOf);
        })));
    }

    private static readonly SignedQuery FirstItem = new("SELECT title, description FROM content_items ORDER BY id LIMIT 1");

    private static async Task<Ok<List<ContentItem>>> GetContent(HttpContext http, PostedForm form) =>
        TypedResults.Ok((await SignedInRead.RowsAsync(http, form, "userid", _ => FirstItem,
            r => new ContentItem(r.GetString(0), r.GetString(1)))).Rows);
}
