using System.Globalization;
using Selvaren.Backend.Http;
using Selvaren.Backend.Storage;

namespace Selvaren.Backend.Features.Drinks;

/// <summary>One count of one drink on one day.</summary>
public sealed record DrinkCount(int DrinkId, int Amount);

/// <summary>
/// The drinks a user recorded, one count per day and drink; units come from the drink_kinds table
/// (units = strength × volume in ml / 1000, kept in tenths).
/// </summary>
public static class DrinkDays
{
    public const int MaxDaysAgo = 7;
    public const int MaxCount = 100;

    /// <summary>The day <paramref name="daysAgo"/> days before today on the backend's clock.</summary>
    public static DateOnly Day(TimeProvider time, int daysAgo)
    {
        if (daysAgo is < 0 or > MaxDaysAgo) throw HttpFault.BadForm($"daysago must be 0 to {MaxDaysAgo}");
        return DateOnly.FromDateTime(time.GetLocalNow().DateTime).AddDays(-daysAgo);
    }

    public static string Key(DateOnly day) => day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    public static async Task PutAsync(Sql sql, long userId, DateOnly day, IReadOnlyList<DrinkCount> counts)
    {
        var known = await sql.QueryAsync("SELECT drink_id FROM drink_kinds", r => Convert.ToInt32(r.GetValue(0)));
        foreach (var c in counts)
        {
            if (!known.Contains(c.DrinkId)) throw HttpFault.BadForm("unknown drink");
            await sql.ExecAsync(
                """
                INSERT INTO drink_counts (user_id, day, drink_id, amount) VALUES (@user, @day, @drink, @amount)
                ON CONFLICT (user_id, day, drink_id) DO UPDATE SET amount = excluded.amount
                """,
                ("user", userId), ("day", Key(day)), ("drink", c.DrinkId), ("amount", c.Amount));
        }
        if (counts.Count > 0) await DrinkFigures.DayChangedAsync(sql, userId, Key(day));
    }

    public static Task<List<DrinkCount>> OfDayAsync(Sql sql, long userId, DateOnly day) =>
        sql.QueryAsync("SELECT drink_id, amount FROM drink_counts WHERE user_id = @user AND day = @day ORDER BY drink_id",
            r => new DrinkCount(Convert.ToInt32(r.GetValue(0)), Convert.ToInt32(r.GetValue(1))),
            ("user", userId), ("day", Key(day)));

    /// <summary>Whole units, halves rounded up.</summary>
    public static int Units(int tenths) => (int)Math.Round(tenths / 10.0, MidpointRounding.AwayFromZero);
}
