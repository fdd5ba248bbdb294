using System.Globalization;
using Selvaren.Engine;

namespace Selvaren.App.Records;

/// <summary>The units of one local day, as the backend keeps them.</summary>
public readonly record struct DrinkDay(DateOnly Day, float Units);

/// <summary>
/// Recorded days set against the low-risk guideline of 14 units a week over three or more days. Weeks run
/// Monday to Sunday in local days; a day with nothing recorded counts as an alcohol-free day.
/// </summary>
public sealed class DrinkWeeks
{
    public const float GuidelineUnits = 14;
    public const int SpreadDays = 3;

    private readonly Dictionary<DateOnly, float> units = new();

    public DrinkWeeks(IEnumerable<DrinkDay> days, DateOnly today)
    {
        Today = today;
        foreach (var d in days) units[d.Day] = units.GetValueOrDefault(d.Day) + d.Units;
    }

    public DateOnly Today { get; }

    /// <summary>The person's local day at a moment: the zone's rules of that date, summer time included.</summary>
    public static DateOnly LocalDay(DateTime utcNow, TimeZoneInfo zone) =>
        DateOnly.FromDateTime(TimeZoneInfo.ConvertTimeFromUtc(DateTime.SpecifyKind(utcNow, DateTimeKind.Utc), zone));

    public static DateOnly WeekStart(DateOnly day) => day.AddDays(-(((int)day.DayOfWeek + 6) % 7));

    public float UnitsOn(DateOnly day) => units.GetValueOrDefault(day);

    /// <summary>The days of this week up to today.</summary>
    public IEnumerable<DateOnly> ThisWeek => Days(WeekStart(Today), Today);

    public float UnitsThisWeek => ThisWeek.Sum(UnitsOn);
    public int DrinkingDaysThisWeek => ThisWeek.Count(d => UnitsOn(d) > 0);
    public int AlcoholFreeDaysThisWeek => ThisWeek.Count(d => UnitsOn(d) <= 0);
    public int DaysSoFarThisWeek => Today.DayNumber - WeekStart(Today).DayNumber + 1;

    /// <summary>The last <paramref name="count"/> weeks, oldest first, this week's units so far last.</summary>
    public IReadOnlyList<ChartBar> Weeks(int count)
    {
        var first = WeekStart(Today).AddDays(-7 * (count - 1));
        return Enumerable.Range(0, count).Select(i => first.AddDays(7 * i))
            .Select(start => new ChartBar(start.ToString("dd/MM", CultureInfo.InvariantCulture), Sum(start, start.AddDays(6))))
            .ToList();
    }

    /// <summary>
    /// The last <paramref name="count"/> months, oldest first, each as its units a week (its total over its
    /// days, this month's days so far), so the one guideline line holds for both charts.
    /// </summary>
    public IReadOnlyList<ChartBar> Months(int count)
    {
        var thisMonth = new DateOnly(Today.Year, Today.Month, 1);
        return Enumerable.Range(0, count).Select(i => thisMonth.AddMonths(i - count + 1)).Select(start =>
        {
            var end = start.AddMonths(1).AddDays(-1);
            if (end > Today) end = Today;
            var days = end.DayNumber - start.DayNumber + 1;
            return new ChartBar(start.ToString("MMM yy", CultureInfo.InvariantCulture), Round(Sum(start, end) / days * 7));
        }).ToList();
    }

    /// <summary>What this week so far means against the guideline, in plain words.</summary>
    public string Verdict()
    {
        var u = UnitsThisWeek;
        if (u > GuidelineUnits)
            return Invariant($"Above the low-risk guideline: {u:0.#} units this week, more than {GuidelineUnits:0}.");
        var days = DrinkingDaysThisWeek;
        // Spreading matters once a week's units come near the guideline, not for a drink or two.
        if (u >= GuidelineUnits / 2 && days < SpreadDays)
            return Invariant($"Within {GuidelineUnits:0} units, but on {days} {(days == 1 ? "day" : "days")}: the guideline spreads drinking over three or more days.");
        return Invariant($"Within the low-risk guideline of {GuidelineUnits:0} units a week.");
    }

    /// <summary>This week against the person's own weekly goal.</summary>
    public string GoalText(int goal)
    {
        var u = UnitsThisWeek;
        return u > goal
            ? Invariant($"Your goal is at most {goal} units a week: this week is {u - goal:0.#} over it.")
            : Invariant($"Your goal is at most {goal} units a week: {u:0.#} so far, {goal - u:0.#} to spare.");
    }

    private float Sum(DateOnly from, DateOnly to) => Days(from, to).Sum(UnitsOn);

    private static IEnumerable<DateOnly> Days(DateOnly from, DateOnly to)
    {
        for (var d = from; d <= to; d = d.AddDays(1)) yield return d;
    }

    private static float Round(float units) => MathF.Round(units * 10) / 10;

    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
