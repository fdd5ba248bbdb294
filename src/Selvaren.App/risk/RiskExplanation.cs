using System.Globalization;
using System.Text;

namespace Selvaren.App.Risk;

/// <summary>
/// Words for the risk percentage: the points each answer added out of 35, what would lower it, and
/// the Heaviness of Smoking Index as far as two answers allow.
/// </summary>
public static class RiskWords
{
    /// <summary>What the figure means, in one sentence, wherever it is shown.</summary>
    public const string Meaning = "The figure compares your smoking with the heaviest smoking profile, which scores 100: the higher it is, the more your smoking harms your health; it is not a chance of falling ill.";

    public static string Breakdown(bool usesNrt, int cigsPerDay, int years, bool withinHalfHour, int quitAttempts)
    {
        var total = RiskScore.WholeTotal(usesNrt, cigsPerDay, years, withinHalfHour, quitAttempts);
        var percent = RiskScore.Rounded(RiskScore.Percent(total));
        var s = new StringBuilder();
        s.AppendLine(Invariant($"Your answers add up to {total} of {RiskScore.Highest} points, a risk of {percent:0}%:"));
        s.AppendLine(Invariant($"- {(usesNrt ? "Using" : "Not using")} nicotine replacement: +{RiskScore.NrtPoints(usesNrt)}"));
        s.AppendLine(Invariant($"- {cigsPerDay} cigarettes a day: +{RiskScore.CigarettePoints(cigsPerDay)}"));
        s.AppendLine(Invariant($"- {years} years of smoking: +{RiskScore.YearPoints(years)}"));
        s.AppendLine(Invariant($"- First cigarette {(withinHalfHour ? "within" : "later than")} 30 minutes of waking: +{RiskScore.FirstCigarettePoints(withinHalfHour)}"));
        s.Append(Invariant($"- {quitAttempts} earlier quit attempts: -{quitAttempts / 2}"));
        return s.ToString();
    }

    public static string WhatWouldLowerIt(bool usesNrt, int cigsPerDay, bool withinHalfHour)
    {
        var s = new StringBuilder("What would lower it:");
        if (!usesNrt) s.Append(Invariant($"\n- Using nicotine replacement therapy: -10 points ({Share(10)})"));
        if (cigsPerDay >= 5)
        {
            var lower = cigsPerDay switch { < 10 => 4, < 20 => 9, < 40 => 19, _ => 39 };
            var saved = RiskScore.CigarettePoints(cigsPerDay) - RiskScore.CigarettePoints(lower);
            s.Append(Invariant($"\n- Cutting down to {lower} a day or fewer: -{saved} points ({Share(saved)})"));
        }
        if (withinHalfHour) s.Append(Invariant($"\n- Waiting more than 30 minutes after waking for the first one: -2 points ({Share(2)})"));
        s.Append("\n- Every attempt to quit counts: two more attempts take off another point, and stopping keeps the years from adding up.");
        return s.ToString();
    }

    /// <summary>
    /// The index from cigarettes a day (0-3) and time to the first cigarette (0-3); the app knows only
    /// whether that time is within 30 minutes, so the answer is a range.
    /// </summary>
    public static (int Low, int High) HeavinessOfSmoking(int cigsPerDay, bool withinHalfHour)
    {
        var cigs = cigsPerDay switch { <= 10 => 0, <= 20 => 1, <= 30 => 2, _ => 3 };
        return withinHalfHour ? (cigs + 2, cigs + 3) : (cigs, cigs + 1);
    }

    public static string HeavinessText(int cigsPerDay, bool withinHalfHour)
    {
        var (low, high) = HeavinessOfSmoking(cigsPerDay, withinHalfHour);
        return Invariant($"Heaviness of Smoking Index: about {low} to {high} of 6. This is an estimate from two of your answers, not a diagnosis.");
    }

    private static string Share(int points) => Invariant($"{RiskScore.Percent(points):0.#}%");

    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
