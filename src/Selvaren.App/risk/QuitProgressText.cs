/*
 * Turns a QuitProgress and the profile behind it into five finished strings, so a caller only has
 * to place them. Of chooses the wording by stage, and the private helpers each build one piece,
 * several returning an empty string when there is nothing to tell. Before a quit day the gains are
 * worded as "so far"; once the stage is Quit they are stated outright and the timeline is written
 * out. Nothing is stored between calls: the current time and the zone come from the caller.
 */
using System.Text;
using Selvaren.App.Core;

namespace Selvaren.App.Risk;

/// <summary>The progress in the words the screen shows, apart from the screen so the summary can use them too.</summary>
public sealed record QuitProgressText(string Headline, string Since, string Cigarettes, string Money, string Timeline)
{
    public static string NoDay => Texts.T("You haven't told us a quit day yet.");
    public static string ChooseDay => Texts.T("Choose the day you stopped, or the day you plan to stop, below.");
    public static string NoPrice => Texts.T("Set the price of a pack below to see the money you have saved.");

    /// <summary>
    /// Relies on q being consistent with its stage: Planned must carry PlanDay and Quit must carry
    /// SmokeFreeSinceUtc, because both are unwrapped without a check and a null would throw.
    /// </summary>
    public static QuitProgressText Of(QuitProgress q, habit1 p, DateTime nowUtc, TimeZoneInfo zone)
    {
        switch (q.Stage)
        {
            case QuitStage.Planned:
                var day = Formats.Date(q.PlanDay!.Value);
                // The sign carries the meaning: 3 counts down, 1 is tomorrow, 0 is today, and -1
                // or less means the day went by without the person saying they stopped.
                var headline = q.DaysToQuitDay switch
                {
                    > 1 => Texts.T("{0} to your quit day", Formats.Days(q.DaysToQuitDay)),
                    1 => Texts.T("Your quit day is tomorrow"),
                    0 => Texts.T("Today is your quit day"),
                    _ => Texts.T("Your quit day has passed"),
                };
                var sinceText = q.DaysToQuitDay >= 0
                    ? Texts.T("Your quit day: {0}.", day)
                    : Texts.T("Your quit day was {0}. If you stopped, choose that day below and press \"I stopped on this day\".", day);
                // Halves round to even, so 2.5 a day becomes 2, and 0.5 becomes 0, which drops the
                // sentence below altogether.
                var perDay = (int)MathF.Round(p.JSONcigsPerDay);
                var each = perDay > 0 ? Texts.T("Each day without smoking will be {0} not smoked.", CigaretteCount(perDay)) : "";
                return new(headline, sinceText, Joined(GainedSoFar(q), each), MoneySoFar(q), Texts.T("Your health timeline starts on your quit day."));
            case QuitStage.Quit:
                // Whole days come first, so a slip two days ago still reads as days smoke-free.
                // Only at zero days does a slip matter, and then the day must not be called
                // smoke-free. StartingAgain is a plain constant, so it goes through Texts.T here.
                var days = q.DaysSmokeFree > 0 ? Texts.T("{0} smoke-free", Formats.Days(q.DaysSmokeFree))
                    : q.Slipped ? Texts.T(StartingAgain) : Texts.T("Smoke-free today");
                var at = Formats.Moment(q.SmokeFreeSinceUtc!.Value, zone);
                var since = q.Slipped ? Texts.T("Since your last slip, {0}.", at) : Texts.T("Since you stopped, {0}.", at);
                return new(days, since, Texts.T("{0} not smoked", CigaretteCount(q.CigarettesNotSmoked)), MoneyText(q), TimelineText(q, nowUtc, zone));
            default:
                return new(NoDay, ChooseDay, GainedSoFar(q), MoneySoFar(q), "");
        }
    }

    /// <summary>The headline on the day of a slip: the count starts again, and the day is not called smoke-free.</summary>
    public const string StartingAgain = "Starting again today";

    private static string CigaretteCount(int n) => Formats.Count(n, "{0} cigarette", "{0} cigarettes");

    // Before a quit day, what earlier times without smoking gained.
    private static string GainedSoFar(QuitProgress q) =>
        q.CigarettesNotSmoked > 0 ? Texts.T("{0} not smoked so far.", CigaretteCount(q.CigarettesNotSmoked)) : "";

    /// <summary>
    /// A null amount gives an empty line here, whereas MoneyText asks for the pack price instead.
    /// An amount of zero is not null and is still written.
    /// </summary>
    private static string MoneySoFar(QuitProgress q) => q.MoneySaved is { } m ? Texts.T("{0} saved so far", Formats.Money(m)) : "";

    /// <summary>
    /// Adds the space only when both sides have text, so a missing sentence leaves no stray blank.
    /// </summary>
    private static string Joined(string a, string b) => a.Length == 0 ? b : b.Length == 0 ? a : a + " " + b;

    /// <summary>A system that names no currency gets the amount and where to choose one.</summary>
    private static string MoneyText(QuitProgress q) => q.MoneySaved switch
    {
        null => NoPrice,
        { } m when Formats.HasCurrency => Texts.T("{0} saved", Formats.Money(m)),
        { } m => Texts.T("{0} saved (choose your currency in My profile to see it here)", Formats.Money(m)),
    };

    private static string TimelineText(QuitProgress q, DateTime nowUtc, TimeZoneInfo zone)
    {
        var s = new StringBuilder();
        var next = q.Next;
        foreach (var m in q.Timeline)
        {
            if (s.Length > 0) s.Append('\n');
            // Reached is tested first, then the one milestone equal to q.Next gets its expected
            // time; those after it only say "Later". With no next milestone the middle case never
            // matches.
            var mark = m.Reached ? Texts.T("Reached") : m == next ? Texts.T("Next, {0}", Formats.WhenInSentence(m.ReachedUtc, nowUtc, zone)) : Texts.T("Later");
            s.Append(Texts.T("{0} ({1}): {2}", Texts.T(m.Milestone.After), mark, Texts.T(m.Milestone.Text)));
        }
        if (next is null) s.Append('\n').Append(Texts.T("Every milestone on the timeline is reached."));
        return s.ToString();
    }
}
