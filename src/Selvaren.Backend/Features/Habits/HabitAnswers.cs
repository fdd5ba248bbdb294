using System.Data.Common;
using Selvaren.Backend.Http;
using Selvaren.Backend.Storage;

namespace Selvaren.Backend.Features.Habits;

/// <summary>One answer as stored: the control kind it came from and its whole-number amount.</summary>
public sealed record HabitAnswer(int Habit_ID, string label, int amount);

/// <summary>The user's current answers, one per habit ID; every writer of answers goes through here.</summary>
public static class HabitAnswers
{
    public const int MaxAnswers = 200;
    public const int MaxLength = 16 * 1024;

    /// <summary>Replaces each answer's stored value; within one list the last answer for an ID wins.</summary>
    public static async Task<int> PutAsync(Sql sql, long userId, IReadOnlyList<HabitAnswer> answers, TimeProvider time)
    {
        var at = time.GetUtcNow().ToUnixTimeMilliseconds();
        foreach (var a in answers)
            await sql.ExecAsync(
                """
                INSERT INTO habit_answers (user_id, habit_id, label, amount, updated_at)
                VALUES (@user, @habit, @label, @amount, @at)
                ON CONFLICT (user_id, habit_id) DO UPDATE
                SET label = excluded.label, amount = excluded.amount, updated_at = excluded.updated_at
                """,
                ("user", userId), ("habit", a.Habit_ID), ("label", a.label), ("amount", a.amount), ("at", at));
        return answers.Count;
    }

    public static readonly SignedQuery OfUser =
        new("SELECT habit_id, label, amount FROM habit_answers WHERE user_id = @user ORDER BY habit_id");

    public static HabitAnswer Row(DbDataReader r) =>
        new(r.GetInt32(0), r.GetString(1), r.GetInt32(2));

    /// <summary>A toggle's answer is yes when it was sent as 1; sliders carry no yes/no.</summary>
    public static int YesOrNo(HabitAnswer a) => a.label is "binary" or "toggle" && a.amount == 1 ? 1 : 0;
}
