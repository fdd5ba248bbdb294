using System.Globalization;
using Humanizer;

namespace Selvaren.App.Core;

/// <summary>
/// One way to write each kind of value a person reads: counts, amounts, money, Pluvos, units, dates, times and
/// relative days, all from the culture <see cref="AppCulture"/> set. Screens, the history, reminders and the
/// summary PDF call these instead of formatting on their own.
/// </summary>
public static class Formats
{
    private static CultureInfo Culture => CultureInfo.CurrentCulture;

    /// <summary>A whole number with the culture's group separator: "10,000".</summary>
    public static string Whole(long n) => n.ToString("N0", Culture);

    /// <summary>A measured amount with at most <paramref name="decimals"/> decimals: "24.9", "3".</summary>
    public static string Amount(double value, int decimals = 1) =>
        Math.Round(value, decimals, MidpointRounding.AwayFromZero).ToString("#,0." + new string('#', decimals), Culture);

    public static string Units(double units) =>
        Texts.T(units == 1 ? "{0} unit" : "{0} units", Amount(units));

    public static string Pluvos(long n) => Texts.Plural(n, "{0} Pluvo", "{0} Pluvos");

    public static string Count(long n, string one, string other) => Texts.Plural(n, one, other);

    public static string Days(long n) => Texts.Plural(n, "{0} day", "{0} days");

    /// <summary>Money in the culture's currency; a culture with none (and no currency chosen) gets the bare amount.</summary>
    public static string Money(decimal amount) =>
        AppCulture.HasNoCurrency(Culture) ? amount.ToString("N2", Culture) : amount.ToString("C", Culture);

    public static bool HasCurrency => !AppCulture.HasNoCurrency(Culture);

    /// <summary>A share out of 100: "89%" or "89 %", as the culture writes it.</summary>
    public static string Percent(double percent, int decimals = 0) =>
        (percent / 100).ToString("P" + decimals.ToString(CultureInfo.InvariantCulture), Culture);

    /// <summary>The one way a date is written: the culture's long date.</summary>
    public static string Date(DateOnly day) => day.ToString("D", Culture);

    public static string Time(DateTime local) => local.ToString("t", Culture);

    /// <summary>A moment in the person's zone: its date and time.</summary>
    public static string Moment(DateTime utc, TimeZoneInfo zone)
    {
        var local = Risk.LocalClock.ToLocal(utc, zone);
        return Texts.T("{0}, {1}", Date(DateOnly.FromDateTime(local)), Time(local));
    }

    /// <summary>A chart's day caption: day and short month in the culture's order ("4 Jan", "4. Jan.").</summary>
    public static string ChartDay(DateOnly day) => day.ToString(Shorter(Culture.DateTimeFormat.MonthDayPattern), Culture);

    /// <summary>A chart's month caption: short month and year in the culture's order.</summary>
    public static string ChartMonth(DateOnly month) => month.ToString(Shorter(Culture.DateTimeFormat.YearMonthPattern), Culture);

    private static string Shorter(string pattern) => pattern.Replace("MMMM", "MMM", StringComparison.Ordinal).Replace("dd", "d", StringComparison.Ordinal);

    /// <summary>
    /// The one rule for a day near today, to begin a line: "Today", "Yesterday", "2 days ago", "Tomorrow",
    /// "In 2 days"; a day a week or more away is written as its date.
    /// </summary>
    public static string RelativeDay(DateOnly day, DateOnly today) => Capitalised(RelativeDayInSentence(day, today));

    /// <summary>The same within a sentence: "today", "yesterday", "2 days ago".</summary>
    public static string RelativeDayInSentence(DateOnly day, DateOnly today)
    {
        var apart = day.DayNumber - today.DayNumber;
        if (apart == 0) return Texts.T("today");
        if (Math.Abs(apart) >= 7) return Date(day);
        return day.Humanize(today, Texts.Language);
    }

    /// <summary>A moment near now by its relative day and its time ("Yesterday, 20:00"); further away, its date and time.</summary>
    public static string When(DateTime utc, DateTime nowUtc, TimeZoneInfo zone)
    {
        var local = Risk.LocalClock.ToLocal(utc, zone);
        var today = DateOnly.FromDateTime(Risk.LocalClock.ToLocal(nowUtc, zone));
        return Texts.T("{0}, {1}", RelativeDay(DateOnly.FromDateTime(local), today), Time(local));
    }

    /// <summary>The same within a sentence ("the next comes tomorrow, 20:00").</summary>
    public static string WhenInSentence(DateTime utc, DateTime nowUtc, TimeZoneInfo zone)
    {
        var local = Risk.LocalClock.ToLocal(utc, zone);
        var today = DateOnly.FromDateTime(Risk.LocalClock.ToLocal(nowUtc, zone));
        return Texts.T("{0}, {1}", RelativeDayInSentence(DateOnly.FromDateTime(local), today), Time(local));
    }

    private static string Capitalised(string text) =>
        text.Length == 0 ? text : char.ToUpper(text[0], Texts.Language) + text[1..];
}
