using System.Globalization;
using System.Text;

namespace Selvaren.App.Risk;

/// <summary>The progress in the words the screen shows, apart from the screen so the summary can use them too.</summary>
public sealed record QuitProgressText(string Headline, string Since, string Cigarettes, string Money, string Timeline)
{
    public const string NoDay = "You haven't told us a quit day yet.";
    public const string ChooseDay = "Choose the day you stopped, or the day you plan to stop, below.";
    public const string NoPrice = "Set the price of a pack below to see the money you have saved.";

    public static QuitProgressText Of(QuitProgress q, habit1 p, DateTime nowUtc, TimeZoneInfo zone)
    {
        switch (q.Stage)
        {
            case QuitStage.Planned:
                var day = Words.Day(q.PlanDay!.Value);
                var headline = q.DaysToQuitDay switch
                {
                    > 1 => $"{Words.Count(q.DaysToQuitDay, "day")} to your quit day",
                    1 => "Your quit day is tomorrow",
                    0 => "Today is your quit day",
                    _ => "Your quit day has passed",
                };
                var sinceText = q.DaysToQuitDay >= 0
                    ? $"Your quit day: {day}."
                    : $"Your quit day was {day}. If you stopped, choose that day below and press \"I stopped on this day\".";
                var perDay = (int)MathF.Round(p.JSONcigsPerDay);
                var each = perDay > 0 ? $"Each day without smoking will be {Words.Count(perDay, "cigarette")} not smoked." : "";
                return new(headline, sinceText, Joined(GainedSoFar(q), each), MoneySoFar(q), "Your health timeline starts on your quit day.");
            case QuitStage.Quit:
                var days = q.DaysSmokeFree > 0 ? $"{Words.Count(q.DaysSmokeFree, "day")} smoke-free"
                    : q.Slipped ? StartingAgain : "Smoke-free today";
                var since = (q.Slipped ? "Since your last slip, " : "Since you stopped, ") + Words.Moment(q.SmokeFreeSinceUtc!.Value, zone) + ".";
                var money = q.MoneySaved is null ? NoPrice : $"{q.MoneyText(CultureInfo.CurrentCulture)} saved";
                return new(days, since, $"{Words.Count(q.CigarettesNotSmoked, "cigarette")} not smoked", money, TimelineText(q, zone));
            default:
                return new(NoDay, ChooseDay, GainedSoFar(q), MoneySoFar(q), "");
        }
    }

    /// <summary>The headline on the day of a slip: the count starts again, and the day is not called smoke-free.</summary>
    public const string StartingAgain = "Starting again today";

    // Before a quit day, what earlier times without smoking gained.
    private static string GainedSoFar(QuitProgress q) =>
        q.CigarettesNotSmoked > 0 ? $"{Words.Count(q.CigarettesNotSmoked, "cigarette")} not smoked so far." : "";

    private static string MoneySoFar(QuitProgress q) => q.MoneySaved is null ? "" : $"{q.MoneyText(CultureInfo.CurrentCulture)} saved so far";

    private static string Joined(string a, string b) => a.Length == 0 ? b : b.Length == 0 ? a : a + " " + b;

    private static string TimelineText(QuitProgress q, TimeZoneInfo zone)
    {
        var s = new StringBuilder();
        var next = q.Next;
        foreach (var m in q.Timeline)
        {
            if (s.Length > 0) s.Append('\n');
            var mark = m.Reached ? "Reached" : m == next ? "Next, " + Words.Moment(m.ReachedUtc, zone) : "Later";
            s.Append(CultureInfo.InvariantCulture, $"{m.Milestone.After} ({mark}): {m.Milestone.Text}");
        }
        if (next is null) s.Append("\nEvery milestone on the timeline is reached.");
        return s.ToString();
    }
}
