using Selvaren.Backend.Http;
using Selvaren.Backend.Storage;

namespace Selvaren.Backend.Features.Ledger;

/// <summary>
/// A user's Pluvo account is its entries; its totals row is changed in the same transaction as each entry.
/// Callers hold a write transaction from <see cref="Store.WriteForUserAsync{T}"/>.
/// </summary>
public static class PluvoLedger
{
    public const string Earnt = "Earnt";
    public const string Spent = "Spent";
    public const string Bought = "Bought";
    public const int MaxDescriptionLength = 200;

    public static string ParseType(string text) => text switch
    {
        Earnt or Spent or Bought => text,
        _ => throw HttpFault.BadForm("unknown entry type"),
    };

    /// <summary>
    /// Books one entry and answers the totals after it; an "Earnt" whose description this user was already paid
    /// for is skipped. The device is the source of its counters, so what one post may book is bounded instead:
    /// an entry by <paramref name="maxEntry"/>, and all totals together by the 32-bit range the app counts in.
    /// </summary>
    public static async Task<PluvoCounters> BookAsync(Sql sql, long userId, string type, long amount,
        string description, TimeProvider time, int maxEntry)
    {
        if (amount > maxEntry) throw HttpFault.BadForm($"a ledger entry is at most {maxEntry} Pluvos");
        // The kept totals are the sum of the entries, read under the caller's write lock.
        var before = await TotalsAsync(sql, userId);
        if (amount == 0) return before;
        if (before.Earnt + before.Bought + before.Spent + amount > int.MaxValue)
            throw HttpFault.BadForm("the Pluvo totals would leave their range");
        var rows = await sql.ExecAsync(
            """
            INSERT INTO ledger_entries (user_id, type, amount, description, created_at)
            VALUES (@user, @type, @amount, @description, @at)
            ON CONFLICT DO NOTHING
            """,
            ("user", userId), ("type", type), ("amount", amount), ("description", description),
            ("at", time.GetUtcNow().ToUnixTimeMilliseconds()));
        return rows == 1 ? await CountAsync(sql, userId, type, amount) with { booked = true } : before with { booked = false };
    }

    private static async Task<PluvoCounters> CountAsync(Sql sql, long userId, string type, long amount) =>
        (await sql.QueryAsync(
            """
            INSERT INTO ledger_totals (user_id, earnt, bought, spent) VALUES (@user, @earnt, @bought, @spent)
            ON CONFLICT (user_id) DO UPDATE SET earnt = ledger_totals.earnt + excluded.earnt,
                bought = ledger_totals.bought + excluded.bought, spent = ledger_totals.spent + excluded.spent
            RETURNING earnt, bought, spent
            """,
            Counters, ("user", userId), ("earnt", type == Earnt ? amount : 0), ("bought", type == Bought ? amount : 0),
            ("spent", type == Spent ? amount : 0)))[0];

    public static async Task<PluvoCounters> TotalsAsync(Sql sql, long userId)
    {
        var rows = await sql.QueryAsync("SELECT earnt, bought, spent FROM ledger_totals WHERE user_id = @user",
            Counters, ("user", userId));
        return rows.Count == 1 ? rows[0] : PluvoCounters.From(0, 0, 0);
    }

    private static PluvoCounters Counters(System.Data.Common.DbDataReader r) =>
        PluvoCounters.From(r.GetInt64(0), r.GetInt64(1), r.GetInt64(2));

    /// <summary>Books what it takes to bring one total up to <paramref name="newTotal"/>; a lower total books nothing.</summary>
    public static async Task RaiseTotalAsync(Sql sql, long userId, string type, long newTotal, string description,
        TimeProvider time, int maxEntry)
    {
        var totals = await TotalsAsync(sql, userId);
        var current = type switch { Earnt => totals.Earnt, Bought => totals.Bought, _ => totals.Spent };
        if (newTotal > current) await BookAsync(sql, userId, type, newTotal - current, description, time, maxEntry);
    }
}

/// <summary>One reply shape that every Pluvo reader maps: the long and the short key set together.</summary>
public sealed record PluvoCounters(
    long pluvosEarnt, long pluvosBought, long pluvosSpent, long Earnt, long Bought, long Spent)
{
    /// <summary>
    /// On a booking's reply only: false when nothing was booked (an earning this user was paid once already),
    /// so the app can say so instead of announcing a payment.
    /// </summary>
    [System.Text.Json.Serialization.JsonIgnore(Condition = System.Text.Json.Serialization.JsonIgnoreCondition.WhenWritingNull)]
    public bool? booked { get; init; }

    public static PluvoCounters From(long earnt, long bought, long spent) =>
        new(earnt, bought, spent, earnt, bought, spent);
}
