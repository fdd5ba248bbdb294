using System.Globalization;
using Microsoft.AspNetCore.Http.HttpResults;
using Selvaren.Backend.Http;
using Selvaren.Backend.Storage;

namespace Selvaren.Backend.Features.Ledger;

/// <summary>The user's entries, newest first, for the history screen.</summary>
public static class LedgerHistoryEndpoint
{
    public sealed record Form(int userid);
    public sealed record Entry(string date, string type, long amount, string description);
    public sealed record Reply(IReadOnlyList<Entry> data);

    private const int MaxEntries = 500;

    public static IEndpointRouteBuilder MapLedgerHistory(this IEndpointRouteBuilder app)
    {
        app.MapScript<Form>("ledgerhistory.php", Handle);
        return app;
    }

    private static async Task<Ok<Reply>> Handle(HttpContext http, Store store, SessionGate gate)
    {
        var form = await PostedForm.ReadAsync(http);
        var user = form.Int("userid");
        await gate.RequireAsync(http, user);

        var entries = await store.ReadAsync(sql => sql.QueryAsync(
            """
            SELECT created_at, type, amount, description FROM ledger_entries
            WHERE user_id = @user ORDER BY created_at DESC, id DESC LIMIT @max
            """,
            r => new Entry(
                DateTimeOffset.FromUnixTimeMilliseconds(Convert.ToInt64(r.GetValue(0)))
                    .ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture),
                r.GetString(1), Convert.ToInt64(r.GetValue(2)), r.GetString(3)),
            ("user", user), ("max", MaxEntries)));
        return TypedResults.Ok(new Reply(entries));
    }
}
