using System.Globalization;

namespace Selvaren.App.Content;

/// <summary>The film controller's time label: position and total as mm:ss, minutes uncapped.</summary>
public static class FilmTime
{
    public const string GettingInfo = "Getting video info";

    /// <summary>Whole seconds, rounded half to even.</summary>
    public static int WholeSeconds(double seconds) => (int)Math.Round(seconds, MidpointRounding.ToEven);

    /// <summary>Whole minutes and the seconds within the minute, seconds truncated.</summary>
    public static string Clock(double seconds)
    {
        var s = Math.Max(0, seconds);
        var minutes = (int)(s / 60);
        var within = (int)(s % 60);
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", minutes, within);
    }

    public static string Label(double position, int totalSeconds) => Clock(position) + "/" + Clock(totalSeconds);
}
