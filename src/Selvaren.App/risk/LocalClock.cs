namespace Selvaren.App.Risk;

/// <summary>Local wall-clock times and the instants they stand for, in a given zone.</summary>
public static class LocalClock
{
    /// <summary>A wall-clock time that summer time skips is taken as the first valid moment after it.</summary>
    public static DateTime ToUtc(DateTime local, TimeZoneInfo zone)
    {
        var unspecified = DateTime.SpecifyKind(local, DateTimeKind.Unspecified);
        for (var i = 0; i < 24 * 4 && zone.IsInvalidTime(unspecified); i++) unspecified = unspecified.AddMinutes(15);
        return TimeZoneInfo.ConvertTimeToUtc(unspecified, zone);
    }

    public static DateTime ToLocal(DateTime utc, TimeZoneInfo zone) =>
        TimeZoneInfo.ConvertTimeFromUtc(DateTime.SpecifyKind(utc, DateTimeKind.Utc), zone);

    /// <summary>Whole days from one moment to another by the local calendar: a day ends at the same clock time.</summary>
    public static int WholeDays(DateTime fromUtc, DateTime toUtc, TimeZoneInfo zone)
    {
        if (toUtc <= fromUtc) return 0;
        var from = ToLocal(fromUtc, zone);
        var to = ToLocal(toUtc, zone);
        var days = (to.Date - from.Date).Days;
        if (to.TimeOfDay < from.TimeOfDay) days--;
        return Math.Max(0, days);
    }

    public static DateTime StartOfDayUtc(DateOnly day, TimeZoneInfo zone) => ToUtc(day.ToDateTime(TimeOnly.MinValue), zone);

    /// <summary>Days as a number: the whole local days, then the share of the local day under way.</summary>
    public static double Days(DateTime fromUtc, DateTime toUtc, TimeZoneInfo zone)
    {
        var whole = WholeDays(fromUtc, toUtc, zone);
        if (toUtc <= fromUtc) return 0;
        var from = ToLocal(fromUtc, zone);
        var dayStart = ToUtc(from.AddDays(whole), zone);
        var dayEnd = ToUtc(from.AddDays(whole + 1), zone);
        var share = dayEnd > dayStart ? (toUtc - dayStart) / (dayEnd - dayStart) : 0;
        return whole + Math.Clamp(share, 0, 1);
    }
}
