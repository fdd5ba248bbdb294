/*
 * Builds display text in the current culture, so results vary with its settings and suit reading,
 * not parsing.
 */
using System.Globalization;

namespace Selvaren.App.Risk;

/// <summary>Dates and counts as the person's system writes them.</summary>
public static class Words
{
    public static string Day(DateOnly day) => day.ToString("D", CultureInfo.CurrentCulture);

    public static string Moment(DateTime utc, TimeZoneInfo zone) =>
        LocalClock.ToLocal(utc, zone).ToString("f", CultureInfo.CurrentCulture);

    /// <summary>
    /// Only 1 keeps the singular: 0 with "day" gives "0 days", so pass words whose plural just adds
    /// s.
    /// </summary>
    public static string Count(int n, string one) =>
        n.ToString("N0", CultureInfo.CurrentCulture) + " " + (n == 1 ? one : one + "s");
}
