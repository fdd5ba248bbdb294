using Selvaren.Backend.Storage;

namespace Selvaren.Backend.Features.Drinks;

/// <summary>
/// Each tracked day's units and worst drink, and each user's tracked days and units, kept beside the counts
/// in the write's own transaction: the drink report asks for them far more often than a day changes.
/// </summary>
public static class DrinkFigures
{
    // The day's units and the drink that gave most of them (the lower id on a tie); none above 0 is no drink.
    private const string DaysOf =
        """
        SELECT c.user_id AS user_id, c.day AS day, SUM(c.amount * k.unit_tenths) AS unit_tenths,
            COALESCE((SELECT k2.name FROM drink_counts c2 JOIN drink_kinds k2 ON k2.drink_id = c2.drink_id
                WHERE c2.user_id = c.user_id AND c2.day = c.day AND c2.amount * k2.unit_tenths > 0
                ORDER BY c2.amount * k2.unit_tenths DESC, c2.drink_id LIMIT 1), 'No drinks') AS worst_drink
        FROM drink_counts c JOIN drink_kinds k ON k.drink_id = c.drink_id
        """;

    private const string TotalsOf =
        "SELECT user_id, COUNT(*) AS days, SUM(unit_tenths) AS unit_tenths FROM drink_days";

    // Before Migration, which takes its statements when the class is set up.
    /// <summary>Fills the empty tables from the counts.</summary>
    public static readonly string[] Fill =
    [
        $"INSERT INTO drink_days (user_id, day, unit_tenths, worst_drink) {DaysOf} GROUP BY c.user_id, c.day",
        $"INSERT INTO drink_totals (user_id, days, unit_tenths) {TotalsOf} GROUP BY user_id",
    ];

    /// <summary>The tables, filled once from the counts an older store holds.</summary>
    public static readonly string[] Migration =
    [
        """
        CREATE TABLE drink_days (
            user_id BIGINT NOT NULL REFERENCES users (id),
            day TEXT NOT NULL,
            unit_tenths BIGINT NOT NULL,
            worst_drink TEXT NOT NULL,
            PRIMARY KEY (user_id, day))
        """,
        // The worst day is the last entry of this index for the user: one step at any number of days.
        "CREATE INDEX drink_days_by_units ON drink_days (user_id, unit_tenths, day)",
        """
        CREATE TABLE drink_totals (
            user_id BIGINT PRIMARY KEY REFERENCES users (id),
            days BIGINT NOT NULL,
            unit_tenths BIGINT NOT NULL)
        """,
        .. Fill,
    ];

    /// <summary>Brings the figures up to date after the counts of one day of the user changed.</summary>
    public static async Task DayChangedAsync(Sql sql, long user, string day)
    {
        await sql.ExecAsync(
            $"""
            INSERT INTO drink_days (user_id, day, unit_tenths, worst_drink)
            {DaysOf} WHERE c.user_id = @user AND c.day = @day GROUP BY c.user_id, c.day
            ON CONFLICT (user_id, day) DO UPDATE SET unit_tenths = excluded.unit_tenths, worst_drink = excluded.worst_drink
            """, ("user", user), ("day", day));
        // A user has a few hundred days at most a year, and the sum over them is one index range.
        await sql.ExecAsync(
            $"""
            INSERT INTO drink_totals (user_id, days, unit_tenths)
            {TotalsOf} WHERE user_id = @user GROUP BY user_id
            ON CONFLICT (user_id) DO UPDATE SET days = excluded.days, unit_tenths = excluded.unit_tenths
            """, ("user", user));
    }

    /// <summary>Users whose kept figures differ from their counts, for the totals check.</summary>
    public static Task<List<long>> MismatchedUsersAsync(Sql sql) => sql.QueryAsync(
        $"""
        SELECT COALESCE(k.user_id, s.user_id) FROM drink_days k
        FULL JOIN ({DaysOf} GROUP BY c.user_id, c.day) s
            ON s.user_id = k.user_id AND s.day = k.day
        WHERE k.user_id IS NULL OR s.user_id IS NULL OR k.unit_tenths <> s.unit_tenths OR k.worst_drink <> s.worst_drink
        UNION
        SELECT COALESCE(t.user_id, d.user_id) FROM drink_totals t
        FULL JOIN ({TotalsOf} GROUP BY user_id) d ON d.user_id = t.user_id
        WHERE t.user_id IS NULL OR d.user_id IS NULL OR t.days <> d.days OR t.unit_tenths <> d.unit_tenths
        ORDER BY 1
        """, r => Convert.ToInt64(r.GetValue(0)));
}
