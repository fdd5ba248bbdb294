using Selvaren.Backend.Features.Ledger;
using Selvaren.Backend.Storage;

namespace Selvaren.Backend.Features.Habits;

/// <summary>The answer of a push that may pay: "1" while its category is still to be paid, else "0".</summary>
public sealed record Reward(string reward);

/// <summary>
/// Which information category a push belongs to, and whether it is still to be paid. A category counts as
/// paid once the user's ledger holds its "Earnt" entry, the same record paidout.php answers from, so the
/// reward and the green buttons never disagree and a replayed post cannot pay twice.
/// </summary>
public static class HabitRewards
{
    public const string Health = "Health";
    public const string Environment = "Environment";
    public const string Bio = "Bio";
    public const string Habits = "Habits";
    public const string Drinks = "Drinks";

    public static bool IsHealth(int habitId) => habitId is >= 94 and <= 108;

    public static string CategoryOf(IReadOnlyList<HabitAnswer> answers)
    {
        if (answers.Count > 0 && answers.All(a => IsHealth(a.Habit_ID))) return Health;
        if (answers.Count > 0 && answers.All(a => a.Habit_ID is >= 29 and <= 35)) return Environment;
        if (answers.Count > 0 && answers.All(a => a.Habit_ID is >= 26 and <= 28)) return Bio;
        return Habits;
    }

    /// <summary>"1" while the category has not paid this user, else "0".</summary>
    public static async Task<string> RewardAsync(Sql sql, long userId, string category)
    {
        var paid = await sql.ScalarAsync(
            "SELECT COUNT(*) FROM ledger_entries WHERE user_id = @user AND type = @type AND description = @category",
            ("user", userId), ("type", PluvoLedger.Earnt), ("category", category));
        return Convert.ToInt64(paid) > 0 ? "0" : "1";
    }
}
