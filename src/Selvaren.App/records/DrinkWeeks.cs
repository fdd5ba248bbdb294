using System.Globalization;
using Selvaren.App.Core;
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
            .Select(start => new ChartBar(Formats.ChartDay(start), Sum(start, start.AddDays(6))))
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
            return new ChartBar(Formats.ChartMonth(start), Round(Sum(start, end) / days * 7));
        }).ToList();
    }

    /// <summary>What this week so far means against the guideline, saying how many days it is judged on.</summary>
    public string Verdict() => Texts.T("This week, based on {0}: {1}", Formats.Days(DaysSoFarThisWeek), Judgement());

    /// <summary>The last <paramref name="count"/> weeks against the guideline, so a judgement on a few days is not the whole account.</summary>
    public string WeeksVerdict(int count)
    {
        var weeks = Weeks(count);
        var above = weeks.Where(b => b.Value > GuidelineUnits).ToList();
        return above.Count == 0
            ? Texts.T("The last {0}: none above the low-risk guideline of {1} a week.", Formats.Count(count, "{0} week", "{0} weeks"), Formats.Units(GuidelineUnits))
            : Texts.T("The last {0}: {1} above the low-risk guideline of {2} a week, the highest {3}.", Formats.Count(count, "{0} week", "{0} weeks"),
                Formats.Count(above.Count, "{0} week", "{0} weeks"), Formats.Units(GuidelineUnits), Formats.Units(above.Max(b => b.Value)));
    }

    private string Judgement()
    {
        var u = UnitsThisWeek;
        if (u > GuidelineUnits)
            return Texts.T("above the low-risk guideline: {0}, more than {1}.", Formats.Units(u), Formats.Whole((long)GuidelineUnits));
        var days = DrinkingDaysThisWeek;
        // Spreading matters once a week's units come near the guideline, not for a drink or two.
        if (u >= GuidelineUnits / 2 && days < SpreadDays)
            return Texts.T("within {0}, but on {1}: the guideline spreads drinking over three or more days.", Formats.Units(GuidelineUnits), Formats.Days(days));
        return Texts.T("within the low-risk guideline of {0} a week.", Formats.Units(GuidelineUnits));
    }

    /// <summary>This week against the person's own weekly goal.</summary>
    public string GoalText(int goal)
    {
        var u = UnitsThisWeek;
        return u > goal
            ? Texts.T("Your goal is at most {0} a week: this week is {1} over it.", Formats.Units(goal), Formats.Units(u - goal))
            : Texts.T("Your goal is at most {0} a week: {1} so far, {2} to spare.", Formats.Units(goal), Formats.Units(u), Formats.Units(goal - u));
    }

    private float Sum(DateOnly from, DateOnly to) => Days(from, to).Sum(UnitsOn);

    private static IEnumerable<DateOnly> Days(DateOnly from, DateOnly to)
    {
        for (var d = from; d <= to; d = d.AddDays(1)) yield return d;
    }

    private static float Round(float units) => MathF.Round(units * 10) / 10;

}
