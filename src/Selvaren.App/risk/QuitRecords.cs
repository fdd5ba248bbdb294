/*
 * Translates the quit fields of a habit1 into whole-number habit records and back. Of encodes them
 * all at once, while Set decodes one id and amount at a time, so a change of unit on one side
 * needs the same change on the other.
 */
using Selvaren.App.Records;

namespace Selvaren.App.Risk;

/// <summary>The quit moments and the pack as habit records, so the backend keeps them with the rest of the profile.</summary>
public static class QuitRecords
{
    /// <summary>
    /// Absent values are still listed, with amount 0, which Set reads back as no moment or no day.
    /// The price travels in cents: 8.50 becomes 850, and the clamp keeps the product within an int.
    /// </summary>
    public static List<habitinfoput> Of(habit1 p) =>
    [
        Value(SmokingAnswers.QuitAtMinutes, Minutes(QuitDates.QuitAt(p))),
        Value(SmokingAnswers.PlanDayNumber, QuitDates.PlanDay(p)?.DayNumber ?? 0),
        Value(SmokingAnswers.SlipAtMinutes, Minutes(QuitDates.SlipAt(p))),
        Value(SmokingAnswers.PackPriceCents, (int)Math.Round(Math.Clamp(p.JSONpackPrice, 0, 100_000) * 100)),
        Value(SmokingAnswers.PackSize, p.JSONpackSize),
        Value(SmokingAnswers.SlipCigarettes, Math.Max(0, p.JSONslipCigarettes)),
        Value(SmokingAnswers.GainedCigarettes, Math.Max(0, p.JSONgainedCigarettes)),
    ];

    /// <summary>
    /// An id not listed here leaves the profile untouched.
    /// </summary>
    public static void Set(habit1 p, int id, int amount)
    {
        switch (id)
        {
            case SmokingAnswers.QuitAtMinutes: QuitDates.SetInstant(ref p.JSONquitAt, At(amount)); break;
            case SmokingAnswers.PlanDayNumber:
                p.JSONplanDate = amount > 0 ? QuitDates.DayText(DateOnly.FromDayNumber(amount)) : "";
                break;
            case SmokingAnswers.SlipAtMinutes: QuitDates.SetInstant(ref p.JSONslipAt, At(amount)); break;
            case SmokingAnswers.PackPriceCents: p.JSONpackPrice = amount / 100f; break;
            // Zero or less falls back to 20, the size a new habit1 starts with.
            case SmokingAnswers.PackSize: p.JSONpackSize = amount > 0 ? amount : 20; break;
            case SmokingAnswers.SlipCigarettes: p.JSONslipCigarettes = Math.Max(0, amount); break;
            case SmokingAnswers.GainedCigarettes: p.JSONgainedCigarettes = Math.Max(0, amount); break;
        }
    }

    private static habitinfoput Value(int id, int amount) => new() { Habit_ID = id, label = HabitRow.Value, amount = amount };

    /// <summary>
    /// Seconds are cut off, so 02:00:30 on 1 January 1970 gives 120. Null and moments before 1970
    /// both give 0, which At turns back into null.
    /// </summary>
    private static int Minutes(DateTime? utc) =>
        utc is { } t ? (int)Math.Clamp((t - DateTime.UnixEpoch).TotalMinutes, 0, int.MaxValue) : 0;

    private static DateTime? At(int minutes) => minutes > 0 ? DateTime.UnixEpoch.AddMinutes(minutes) : null;
}
