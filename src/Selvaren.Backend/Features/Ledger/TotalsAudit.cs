/*
 * Checks the totals row kept for each user against the sums of that user's ledger entries by type.
 * RunAsync compares them in one SQL statement and returns a Mismatch per differing user, ordered
 * by id, so an empty list means they agree. UsersAsync counts the same users table that the
 * comparison starts from.
 */
using Selvaren.Backend.Storage;

namespace Selvaren.Backend.Features.Ledger;

/// <summary>Finds every user whose kept totals differ from the sum of their entries.</summary>
public static class TotalsAudit
{
    public sealed record Mismatch(long UserId, PluvoCounters Kept, PluvoCounters Summed);

    /// <summary>
    /// Outer joins with COALESCE keep users who lack either side: entries summing to 50 Earnt
    /// without a totals row show as kept 0, summed 50. Figures go through Convert because SUM may
    /// return another numeric type than the kept column.
    /// </summary>
    public static Task<List<Mismatch>> RunAsync(Store store) => store.ReadAsync(sql => sql.QueryAsync(
        """
        SELECT u.id, COALESCE(t.earnt, 0), COALESCE(t.bought, 0), COALESCE(t.spent, 0),
            COALESCE(s.earnt, 0), COALESCE(s.bought, 0), COALESCE(s.spent, 0)
        FROM users u
        LEFT JOIN ledger_totals t ON t.user_id = u.id
        LEFT JOIN (
            SELECT user_id,
                SUM(CASE WHEN type = 'Earnt' THEN amount ELSE 0 END) AS earnt,
                SUM(CASE WHEN type = 'Bought' THEN amount ELSE 0 END) AS bought,
                SUM(CASE WHEN type = 'Spent' THEN amount ELSE 0 END) AS spent
            FROM ledger_entries GROUP BY user_id) s ON s.user_id = u.id
        WHERE COALESCE(t.earnt, 0) <> COALESCE(s.earnt, 0) OR COALESCE(t.bought, 0) <> COALESCE(s.bought, 0)
            OR COALESCE(t.spent, 0) <> COALESCE(s.spent, 0)
        ORDER BY u.id
        """,
        r => new Mismatch(Convert.ToInt64(r.GetValue(0)),
            PluvoCounters.From(Convert.ToInt64(r.GetValue(1)), Convert.ToInt64(r.GetValue(2)), Convert.ToInt64(r.GetValue(3))),
            PluvoCounters.From(Convert.ToInt64(r.GetValue(4)), Convert.ToInt64(r.GetValue(5)), Convert.ToInt64(r.GetValue(6))))));

    public static Task<long> UsersAsync(Store store) =>
        store.ReadAsync(async sql => Convert.ToInt64(await sql.ScalarAsync("SELECT COUNT(*) FROM users")));
}
