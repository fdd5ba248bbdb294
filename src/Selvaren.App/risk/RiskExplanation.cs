/*
 * Puts the risk score into words using the point tables in RiskScore. Breakdown lists what each
 * answer contributed, WhatWouldLowerIt lists only the changes still open to this person, and
 * HeavinessText words the range that HeavinessOfSmoking works out separately. Some figures here
 * repeat the bands and differences of RiskScore, so the two must be changed together.
 */
using System.Text;
using Selvaren.App.Core;

namespace Selvaren.App.Risk;

/// <summary>
/// Words for the risk percentage: the points each answer added out of 35, what would lower it, and
/// the Heaviness of Smoking Index as far as two answers allow.
/// </summary>
public static class RiskWords
{
    /// <summary>What the figure means, in one sentence, wherever it is shown.</summary>
    public const string Meaning = "The figure compares your smoking with the heaviest smoking profile, which scores 100: the higher it is, the more your smoking harms your health; it is not a chance of falling ill.";

    /// <summary>
    /// Example: no NRT, 20 a day, 10 years, first cigarette within 30 minutes and 3 attempts give
    /// 10 + 6 + 6 + 5 - 1 = 26 points, and 26 / 35 rounds to 74%.
    /// </summary>
    public static string Breakdown(bool usesNrt, int cigsPerDay, int years, bool withinHalfHour, int quitAttempts)
    {
        var total = RiskScore.WholeTotal(usesNrt, cigsPerDay, years, withinHalfHour, quitAttempts);
        var percent = RiskScore.Rounded(RiskScore.Percent(total));
        var s = new StringBuilder();
        s.AppendLine(Texts.T("Your answers add up to {0} of {1} points: a smoking risk score of {2}, where 100% is the heaviest smoking the app scores. It compares answers; it is not the chance of an illness.",
            Formats.Whole(total), Formats.Whole(RiskScore.Highest), Formats.Percent(percent)));
        s.AppendLine(Texts.T(usesNrt ? "- Using nicotine replacement: +{0}" : "- Not using nicotine replacement: +{0}", Formats.Whole(RiskScore.NrtPoints(usesNrt))));
        s.AppendLine(Texts.T("- {0} a day: +{1}", Formats.Count(cigsPerDay, "{0} cigarette", "{0} cigarettes"), Formats.Whole(RiskScore.CigarettePoints(cigsPerDay))));
        s.AppendLine(Texts.T("- {0} of smoking: +{1}", Formats.Count(years, "{0} year", "{0} years"), Formats.Whole(RiskScore.YearPoints(years))));
        s.AppendLine(Texts.T(withinHalfHour ? "- First cigarette within 30 minutes of waking: +{0}" : "- First cigarette later than 30 minutes of waking: +{0}", Formats.Whole(RiskScore.FirstCigarettePoints(withinHalfHour))));
        // Integer division, as in WholeTotal, keeps this line in step with the total: 3 attempts
        // take off 1, a single attempt 0.
        s.Append(Texts.T("- {0}: -{1}", Formats.Count(quitAttempts, "{0} earlier quit attempt", "{0} earlier quit attempts"), Formats.Whole(quitAttempts / 2)));
        return s.ToString();
    }

    public static string WhatWouldLowerIt(bool usesNrt, int cigsPerDay, bool withinHalfHour)
    {
        var s = new StringBuilder(Texts.T("What would lower it:"));
        // The 10 is the gap between the two results of RiskScore.NrtPoints.
        if (!usesNrt) s.Append('\n').Append(Texts.T("- Using nicotine replacement therapy: -{0} points ({1})", Formats.Whole(10), Share(10)));
        // Below 5 a day the answer is already in the lowest band, so there is nothing to offer.
        if (cigsPerDay >= 5)
        {
            // Each target is the highest whole number in the next band down of CigarettePoints. At
            // 25 a day the target is 19, which saves 6 - 4 = 2 points. If the bands move, these
            // limits must follow or the saving will be wrong.
            var lower = cigsPerDay switch { < 10 => 4, < 20 => 9, < 40 => 19, _ => 39 };
            var saved = RiskScore.CigarettePoints(cigsPerDay) - RiskScore.CigarettePoints(lower);
            s.Append('\n').Append(Texts.T("- Cutting down to {0} a day or fewer: -{1} points ({2})", Formats.Whole(lower), Formats.Whole(saved), Share(saved)));
        }
        // The 2 is the difference between 5 and 3 in RiskScore.FirstCigarettePoints.
        if (withinHalfHour) s.Append('\n').Append(Texts.T("- Waiting more than 30 minutes after waking for the first one: -{0} points ({1})", Formats.Whole(2), Share(2)));
        s.Append('\n').Append(Texts.T("- Every attempt to quit counts: two more attempts take off another point, and stopping keeps the years from adding up."));
        return s.ToString();
    }

    /// <summary>
    /// The index from cigarettes a day (0-3) and time to the first cigarette (0-3); the app knows only
    /// whether that time is within 30 minutes, so the answer is a range.
    /// </summary>
    public static (int Low, int High) HeavinessOfSmoking(int cigsPerDay, bool withinHalfHour)
    {
        // Upper limits are inclusive here, unlike the bands of CigarettePoints: 20 a day falls in
        // the lower group, 21 in the next.
        var cigs = cigsPerDay switch { <= 10 => 0, <= 20 => 1, <= 30 => 2, _ => 3 };
        // A first cigarette within 30 minutes scores 2 or 3 and a later one 0 or 1, so the range
        // is one point wide. For 25 a day within 30 minutes that is 4 to 5; the top is 3 + 3 = 6.
        return withinHalfHour ? (cigs + 2, cigs + 3) : (cigs, cigs + 1);
    }

    public static string HeavinessText(int cigsPerDay, bool withinHalfHour)
    {
        var (low, high) = HeavinessOfSmoking(cigsPerDay, withinHalfHour);
        return Texts.T("Heaviness of Smoking Index: about {0} to {1} of 6. This is an estimate from two of your answers, not a diagnosis.", Formats.Whole(low), Formats.Whole(high));
    }

    /// <summary>
    /// Measures the points against the full 35, not against the person's own total, so 10 points
    /// are about 28.6% whatever they scored.
    /// </summary>
    private static string Share(int points) => Formats.Percent(RiskScore.Percent(points), 1);
}
