using Selvaren.Backend.Http;
using Selvaren.Backend.Storage;

namespace Selvaren.Backend.Features.Ledger;

/// <summary>
/// A user's Pluvo account is its entries; the totals are always summed from them.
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
        return rows == 1;
    }

    public static async Task<PluvoCounters> TotalsAsync(Sql sql, long userId)
    {
        var sums = await sql.QueryAsync(
            "SELECT type, SUM(amount) FROM ledger_entries WHERE user_id = @user GROUP BY type",
            r => (Type: r.GetString(0), Sum: Convert.ToInt64(r.GetValue(1))), ("user", userId));
        long Of(string type) => sums.Where(s => s.Type == type).Sum(s => s.Sum);
        return PluvoCounters.From(Of(Earnt), Of(Bought), Of(Spent));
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
