namespace Selvaren.App.Risk;

/// <summary>
/// The cigarettes not smoked: those of the time since the person stopped (their cigarettes a day over the local
/// days, less the ones smoked in slips), and those kept from earlier times, so a new quit day takes nothing back.
/// </summary>
public static class QuitGains
{
    /// <summary>What the time since the current quit moment gained up to <paramref name="untilUtc"/>.</summary>
    public static int SinceQuit(habit1 p, DateTime untilUtc, TimeZoneInfo zone) => SinceQuit(p, untilUtc, zone, Math.Max(0, p.JSONslipCigarettes));

    public static int Total(habit1 p, DateTime nowUtc, TimeZoneInfo zone) => Add(Math.Max(0, p.JSONgainedCigarettes), SinceQuit(p, nowUtc, zone));

    /// <summary>
    /// Before the quit moment becomes <paramref name="newQuitUtc"/>: what the time up to it gained is kept. A slip
    /// after it belongs to the new time and stays; an earlier one is over, its cigarettes taken off what was kept.
    /// </summary>
    public static void Keep(habit1 p, DateTime newQuitUtc, TimeZoneInfo zone)
    {
        var slipAfter = QuitDates.SlipAt(p) is { } slip && slip > newQuitUtc;
        var kept = SinceQuit(p, newQuitUtc, zone, slipAfter ? 0 : Math.Max(0, p.JSONslipCigarettes));
        p.JSONgainedCigarettes = Add(Math.Max(0, p.JSONgainedCigarettes), kept);
        if (slipAfter) return;
        p.JSONslipAt = "";
        p.JSONslipCigarettes = 0;
    }

    private static int SinceQuit(habit1 p, DateTime untilUtc, TimeZoneInfo zone, int smoked)
    {
        if (QuitDates.QuitAt(p) is not { } quit || untilUtc <= quit) return 0;
        var notSmoked = Math.Floor(Math.Max(0, p.JSONcigsPerDay) * LocalClock.Days(quit, untilUtc, zone)) - smoked;
        return (int)Math.Clamp(notSmoked, 0, int.MaxValue);
    }

    private static int Add(int a, int b) => (int)Math.Min((long)a + b, int.MaxValue);
}
