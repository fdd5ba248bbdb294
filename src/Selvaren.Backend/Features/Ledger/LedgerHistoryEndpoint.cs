using System.Globalization;
using Microsoft.AspNetCore.Http.HttpResults;
using Selvaren.Backend.Http;
using Selvaren.Backend.Storage;

namespace Selvaren.Backend.Features.Ledger;

/// <summary>
/// The user's entries, newest first, a page at a time for the history screen; <c>before</c> names the
/// oldest entry already shown and the next page starts after it.
/// </summary>
public static class LedgerHistoryEndpoint
{
    public sealed record Form(int userid, long? before);
    public sealed record Entry(long id, string date, string type, long amount, string description);
    public sealed record Reply(IReadOnlyList<Entry> data, bool more);

    public const int PageSize = 100;

    public static IEndpointRouteBuilder MapLedgerHistory(this IEndpointRouteBuilder app)
    {
        app.MapScript<Form>("ledgerhistory.php", Handle);
        return app;
    }

    private static async Task<Ok<Reply>> Handle(PostedForm form, Store store)
    {
        var user = form.Int("userid");
        var before = form.OptionalLong("before");

        var entries = await store.ReadAsync(async sql =>
        {
            // The page goes by (time, id), the order shown, so entries booked in the same instant are not skipped.
            var from = before is null ? long.MaxValue : await sql.ScalarAsync(
                "SELECT created_at FROM ledger_entries WHERE id = @id AND user_id = @user", ("id", before), ("user", user))
                is { } at ? Convert.ToInt64(at) : throw HttpFault.BadForm("before names no entry of this user");
            return await sql.QueryAsync(
                $"""
                SELECT id, created_at, type, amount, description FROM ledger_entries
                WHERE user_id = @user AND (created_at < @from OR (created_at = @from AND id < @before))
                ORDER BY created_at DESC, id DESC {Sql.Limit("max")}
                """,
                r => new Entry(Convert.ToInt64(r.GetValue(0)), Utc(Convert.ToInt64(r.GetValue(1))),
                    r.GetString(2), Convert.ToInt64(r.GetValue(3)), r.GetString(4)),
                ("user", user), ("from", from), ("before", before ?? long.MaxValue), ("max", PageSize + 1));
        });
        return TypedResults.Ok(new Reply(entries.Take(PageSize).ToList(), entries.Count > PageSize));
    }

    private static string Utc(long unixMs) =>
        DateTimeOffset.FromUnixTimeMilliseconds(unixMs).UtcDateTime
            .ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture);
}
