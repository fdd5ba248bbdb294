using Selvaren.Backend.Storage;

namespace Selvaren.Backend.Features.Ledger;

/// <summary>
/// The common ledger write on a database server, in one statement and so one round trip: it locks the user,
/// checks the token, bounds and counts the totals and books the entry as one transaction. Whatever it cannot
/// settle on its own (a refusal, an earning already paid) it leaves undone for the full path to answer.
/// </summary>
public static class OneTripBooking
{
    // The lock comes first, so the totals are judged at their latest (ON CONFLICT reads the newest row).
    private const string Statement =
        """
        WITH u AS (SELECT id FROM users WHERE id = @user FOR UPDATE),
        t AS (
            INSERT INTO ledger_totals AS k (user_id, earnt, bought, spent, gain_day, day_gain)
            SELECT u.id, @earnt, @bought, @spent, @day, @gain FROM u
            WHERE EXISTS (SELECT 1 FROM sessions WHERE token_hash = @hash AND user_id = @user AND expires_at > @now)
              AND NOT EXISTS (SELECT 1 FROM ledger_entries
                              WHERE user_id = @user AND type = 'Earnt' AND @type = 'Earnt' AND description = @description)
              AND @amount <= 2147483647 AND @gain <= @maxgain
            ON CONFLICT (user_id) DO UPDATE SET earnt = k.earnt + excluded.earnt,
                bought = k.bought + excluded.bought, spent = k.spent + excluded.spent,
                day_gain = CASE WHEN k.gain_day = excluded.gain_day THEN k.day_gain ELSE 0 END + excluded.day_gain,
                gain_day = excluded.gain_day
            WHERE k.earnt + k.bought + k.spent + @amount <= 2147483647
              AND CASE WHEN k.gain_day = @day THEN k.day_gain ELSE 0 END + @gain <= @maxgain
            RETURNING k.earnt, k.bought, k.spent),
        e AS (
            INSERT INTO ledger_entries (user_id, type, amount, description, created_at)
            SELECT @user, @type, @amount, @description, @at FROM t)
        SELECT earnt, bought, spent FROM t
        """;

    /// <summary>The totals after the entry, or null when nothing was written and the full path must decide.</summary>
    public static async Task<PluvoCounters?> TryAsync(Store store, string tokenHash, long now, long userId,
        string type, long amount, string description, long at, int maxGainPerDay, CancellationToken ct)
    {
        try
        {
            // Booked beside the posts that arrive at the same moment: one round trip and one commit for them all.
            var rows = await store.WriteStatementAsync(userId, Statement,
                r => PluvoCounters.From(r.GetInt64(0), r.GetInt64(1), r.GetInt64(2)), ct,
                ("user", userId), ("hash", tokenHash), ("now", now), ("type", type), ("amount", amount),
                ("description", description), ("at", at), ("earnt", type == PluvoLedger.Earnt ? amount : 0L),
                ("bought", type == PluvoLedger.Bought ? amount : 0L), ("spent", type == PluvoLedger.Spent ? amount : 0L),
                ("day", PluvoLedger.Day(at)), ("gain", type == PluvoLedger.Spent ? 0L : amount), ("maxgain", (long)maxGainPerDay));
            return rows.Count == 1 ? rows[0] : null;
        }
        catch (Exception e) when (store.Dialect.IsUniqueViolation(e))
        {
            // The same earning booked at this moment by another request: the statement rolled back whole.
            return null;
        }
    }
}
