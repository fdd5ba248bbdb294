using System.Globalization;

namespace Selvaren.App.Risk;

/// <summary>Reads and writes the quit, plan and slip moments of the profile; a text that does not read is no date.</summary>
public static class QuitDates
{
    private const string DayFormat = "yyyy-MM-dd";

    public static DateTime? QuitAt(habit1 p) => Instant(p.JSONquitAt);
    public static DateTime? SlipAt(habit1 p) => Instant(p.JSONslipAt);

    public static DateOnly? PlanDay(habit1 p) =>
        DateOnly.TryParseExact(p.JSONplanDate, DayFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var d) ? d : null;

    /// <summary>
    /// Quit on a day: today means now, an earlier day its local midnight. A later day is a plan instead. What the
    /// time since the last quit moment gained up to the new one is kept (<see cref="QuitGains.Keep"/>).
    /// </summary>
    public static void SetQuit(habit1 p, DateOnly day, DateTime nowUtc, TimeZoneInfo zone)
    {
        var today = DateOnly.FromDateTime(LocalClock.ToLocal(nowUtc, zone));
        if (day > today)
        {
            SetPlan(p, day, nowUtc, zone);
            return;
        }
        var at = day == today ? nowUtc : LocalClock.StartOfDayUtc(day, zone);
        QuitGains.Keep(p, at, zone);
        p.JSONquitAt = Text(at);
        p.JSONplanDate = "";
    }

    /// <summary>A plan for a later day; what the time since the last quit moment gained until now is kept.</summary>
    public static void SetPlan(habit1 p, DateOnly day, DateTime nowUtc, TimeZoneInfo zone)
    {
        QuitGains.Keep(p, nowUtc, zone);
        p.JSONplanDate = DayText(day);
        p.JSONquitAt = "";
    }

    /// <summary>A slip now of some cigarettes: the days count again from it, and its cigarettes come off what was gained.</summary>
    public static void SetSlip(habit1 p, DateTime nowUtc, int cigarettes)
    {
        p.JSONslipAt = Text(nowUtc);
        p.JSONslipCigarettes = (int)Math.Min((long)Math.Max(0, p.JSONslipCigarettes) + Math.Max(0, cigarettes), int.MaxValue);
    }

    public static void SetInstant(ref string field, DateTime? utc) => field = utc is { } t ? Text(t) : "";

    public static string DayText(DateOnly day) => day.ToString(DayFormat, CultureInfo.InvariantCulture);

    private static string Text(DateTime utc) =>
        DateTime.SpecifyKind(utc, DateTimeKind.Utc).ToString("O", CultureInfo.InvariantCulture);

    private static DateTime? Instant(string text) =>
        DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var t)
            ? DateTime.SpecifyKind(t, DateTimeKind.Utc) : null;
}
