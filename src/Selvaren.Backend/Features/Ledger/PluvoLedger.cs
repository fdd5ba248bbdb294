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
    /// Books one entry; an "Earnt" whose description this user was already paid for is skipped.
    /// The device is the source of its counters, so what one post may book is bounded instead: an entry by
    /// <paramref name="maxEntry"/>, and all totals together by the 32-bit range the app counts in.
    /// </summary>
    public static async Task<bool> BookAsync(Sql sql, long userId, string type, long amount, string description,
        TimeProvider time, int maxEntry)
    {
        if (amount == 0) return false;
        if (amount > maxEntry) throw HttpFault.BadForm($"a ledger entry is at most {maxEntry} Pluvos");
        var booked = Convert.ToInt64(await sql.ScalarAsync(
            "SELECT COALESCE(SUM(amount), 0) FROM ledger_entries WHERE user_id = @user", ("user", userId)));
        if (booked + amount > int.MaxValue) throw HttpFault.BadForm("the Pluvo totals would leave their range");
        var rows = await sql.ExecAsync(
            """
            INSERT INTO ledger_entries (user_id, type, amount, description, created_at)
            VALUES (@user, @type, @amount, @description, @at)
            ON CONFLICT DO NOTHING
            """,
            ("user", userId), ("type", type), ("amount", amount), ("description", description),
            ("at", time.GetUtcNow().ToUnixTimeMilliseconds()));
        if (rows == 1) await CountAsync(sql, userId, type, amount);
        return rows == 1;
    }

    private static Task<int> CountAsync(Sql sql, long userId, string type, long amount) => sql.ExecAsync(
        """
        INSERT INTO ledger_totals (user_id, earnt, bought, spent) VALUES (@user, @earnt, @bought, @spent)
        ON CONFLICT (user_id) DO UPDATE SET earnt = ledger_totals.earnt + excluded.earnt,
            bought = ledger_totals.bought + excluded.bought, spent = ledger_totals.spent + excluded.spent
        """,
        ("user", userId), ("earnt", type == Earnt ? amount : 0), ("bought", type == Bought ? amount : 0),
        ("spent", type == Spent ? amount : 0));

    public static async Task<PluvoCounters> TotalsAsync(Sql sql, long userId)
    {
        var rows = await sql.QueryAsync("SELECT earnt, bought, spent FROM ledger_totals WHERE user_id = @user",
            r => PluvoCounters.From(r.GetInt64(0), r.GetInt64(1), r.GetInt64(2)), ("user", userId));
        return rows.Count == 1 ? rows[0] : PluvoCounters.From(0, 0, 0);
    }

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
    public static PluvoCounters From(long earnt, long bought, long spent) =>
        new(earnt, bought, spent, earnt, bought, spent);
}
