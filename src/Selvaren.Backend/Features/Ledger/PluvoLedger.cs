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
    /// an entry by <see cref="BackendSettings.MaxLedgerEntry"/>, what one user earns and buys in a day by
    /// <see cref="BackendSettings.MaxGainPerDay"/>, and all totals together by the 32-bit range the app counts in.
    /// </summary>
    public static async Task<PluvoCounters> BookAsync(Sql sql, long userId, string type, long amount,
        string description, TimeProvider time, BackendSettings limits)
    {
        if (amount > limits.MaxLedgerEntry) throw HttpFault.BadForm($"a ledger entry is at most {limits.MaxLedgerEntry} Pluvos");
        // The kept totals are the sum of the entries, read under the caller's write lock.
        var before = await TotalsAsync(sql, userId);
        if (amount == 0) return before;
        if (before.Earnt + before.Bought + before.Spent + amount > int.MaxValue)
            throw HttpFault.BadForm("the Pluvo totals would leave their range");
        var now = time.GetUtcNow().ToUnixTimeMilliseconds();
        // A replayed earning books nothing, so it is answered as before whatever the day has brought.
        if (type != Spent && await GainedOnAsync(sql, userId, Day(now)) + amount > limits.MaxGainPerDay
            && !(type == Earnt && await PaidAsync(sql, userId, description)))
            throw HttpFault.BadForm($"a user earns or buys at most {limits.MaxGainPerDay} Pluvos a day");
        var rows = await sql.ExecAsync(
            """
            INSERT INTO ledger_entries (user_id, type, amount, description, created_at)
            VALUES (@user, @type, @amount, @description, @at)
            ON CONFLICT DO NOTHING
            """,
            ("user", userId), ("type", type), ("amount", amount), ("description", description), ("at", now));
        return rows == 1 ? await CountAsync(sql, userId, type, amount, Day(now)) : before;
    }

    /// <summary>The day a moment falls on, counted in whole UTC days on the backend's clock.</summary>
    public static long Day(long unixMs) => unixMs / 86_400_000;

    /// <summary>Earnt and Bought booked on <paramref name="day"/>; the totals row keeps the latest day's sum.</summary>
    private static async Task<long> GainedOnAsync(Sql sql, long userId, long day) =>
        Convert.ToInt64(await sql.ScalarAsync(
            "SELECT CASE WHEN gain_day = @day THEN day_gain ELSE 0 END FROM ledger_totals WHERE user_id = @user",
            ("day", day), ("user", userId)) ?? 0L);

    private static async Task<bool> PaidAsync(Sql sql, long userId, string description) =>
        Convert.ToInt64(await sql.ScalarAsync(
            "SELECT COUNT(*) FROM ledger_entries WHERE user_id = @user AND type = @type AND description = @description",
            ("user", userId), ("type", Earnt), ("description", description))) > 0;

    private static async Task<PluvoCounters> CountAsync(Sql sql, long userId, string type, long amount, long day) =>
        (await sql.QueryAsync(
            """
            INSERT INTO ledger_totals (user_id, earnt, bought, spent, gain_day, day_gain)
            VALUES (@user, @earnt, @bought, @spent, @day, @gain)
            ON CONFLICT (user_id) DO UPDATE SET earnt = ledger_totals.earnt + excluded.earnt,
                bought = ledger_totals.bought + excluded.bought, spent = ledger_totals.spent + excluded.spent,
                day_gain = CASE WHEN ledger_totals.gain_day = excluded.gain_day THEN ledger_totals.day_gain ELSE 0 END
                    + excluded.day_gain,
                gain_day = excluded.gain_day
            RETURNING earnt, bought, spent
            """,
            Counters, ("user", userId), ("earnt", type == Earnt ? amount : 0), ("bought", type == Bought ? amount : 0),
            ("spent", type == Spent ? amount : 0), ("day", day), ("gain", type == Spent ? 0 : amount)))[0];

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
        TimeProvider time, BackendSettings limits)
    {
        var totals = await TotalsAsync(sql, userId);
        var current = type switch { Earnt => totals.Earnt, Bought => totals.Bought, _ => totals.Spent };
        if (newTotal > current) await BookAsync(sql, userId, type, newTotal - current, description, time, limits);
    }
}

/// <summary>One reply shape that every Pluvo reader maps: the long and the short key set together.</summary>
public sealed record PluvoCounters(
    long pluvosEarnt, long pluvosBought, long pluvosSpent, long Earnt, long Bought, long Spent)
{
    public static PluvoCounters From(long earnt, long bought, long spent) =>
        new(earnt, bought, spent, earnt, bought, spent);
}
