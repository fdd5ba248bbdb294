/*
 * Turns the smoking profile, the backend's export, the drink days and the goal into finished,
 * translated lines and chart data, so that SummaryPdf.Render only has to place them.
 * Exports.SummaryPdfAsync calls Build, which gathers the sections in the order they appear on the
 * page. The moment and the time zone are passed in, so the sections agree on what "now" is. A null
 * input stands for data that does not exist, and the helpers answer it with a plain sentence or,
 * for the risk, with no section.
 */
using System.Text.Json.Nodes;
using Selvaren.App.Core;
using Selvaren.App.Records;
using Selvaren.App.Risk;
using Selvaren.Engine;

namespace Selvaren.App.MyData;

/// <summary>One part of the summary: a heading and its lines.</summary>
public sealed record SummarySection(string Heading, IReadOnlyList<string> Lines);

/// <summary>
/// What the one-page summary for a doctor or nurse says, from the person's own data only: who it is for,
/// the smoking profile, the risk and the answers that drive it, the dependence estimate, quit progress,
/// and drinks per week with the chart.
/// </summary>
public sealed record SummaryFacts(string Person, string Made, IReadOnlyList<SummarySection> Sections,
    IReadOnlyList<ChartBar> Weeks, IReadOnlyList<ChartLine> Lines)
{
    /// <summary>
    /// Kept untranslated, like the three texts below: each is passed to Texts.T where it is used,
    /// so rewording one also changes its lookup key.
    /// </summary>
    public const string Title = "Health summary from Selvaren";
    public const string Footer = "Made by the person with the Selvaren app from their own answers and records. "
                                 + "Answers are self-reported; the estimates are not a diagnosis.";
    public const string NoProfile = "No smoking profile recorded.";
    public const string QuitNotRecorded = "No quit date recorded.";

    /// <summary>
    /// Any of the first four arguments may be null. The bars and guideline lines are still built
    /// then, so the chart has its data even with no account.
    /// </summary>
    public static SummaryFacts Build(habit1? profile, JsonNode? backend, IReadOnlyList<DrinkDay>? drinks, int? goal,
        DateTime madeUtc, TimeZoneInfo zone)
    {
        var sections = new List<SummarySection> { Smoking(profile, madeUtc, zone) };
        // Adds two sections, or none without a profile.
        sections.AddRange(Risk(profile));
        sections.Add(Quit(profile, madeUtc, zone));
        // The chart takes null drinks as an empty list, while Drinks below gets the original
        // value, because it words "no account" differently from "nothing recorded".
        var weeks = new DrinkWeeks(drinks ?? [], DrinkWeeks.LocalDay(madeUtc, zone));
        sections.Add(Drinks(weeks, drinks, goal));
        return new SummaryFacts(PersonOf(backend), Formats.Moment(madeUtc, zone),
            sections, weeks.Weeks(DrinkGuidelineReport.WeeksShown), DrinkGuidelineReport.Lines(goal));
    }

    /// <summary>The name and birth date the account holds; only the person's own, as the export gave them.</summary>
    private static string PersonOf(JsonNode? backend)
    {
        // A reply of another shape names nobody rather than stop the summary.
        if ((backend as JsonObject)?["tables"] is not JsonObject tables || tables["users"] is not JsonArray users
            || users.OfType<JsonObject>().FirstOrDefault() is not { } user)
            return Texts.T("No account on this device");
        // A missing part becomes "", and Trim removes the space it leaves: a first name "Ann" with
        // no last name gives "Ann".
        var name = $"{Text(user["fname"])} {Text(user["lname"])}".Trim();
        // The birth date is printed as the account holds it, without being parsed or reformatted.
        var dob = Text(user["dob"]);
        return dob.Length == 0 ? name : Texts.T("{0}, born {1}", name, dob);
    }

    /// <summary>
    /// Anything but a JSON string, such as null, a number or an object, counts as empty, so an odd
    /// field cannot stop the summary.
    /// </summary>
    private static string Text(JsonNode? node) => node is JsonValue v && v.TryGetValue<string>(out var s) ? s : "";

    private static SummarySection Smoking(habit1? p, DateTime nowUtc, TimeZoneInfo zone)
    {
        if (p is null) return new SummarySection(Texts.T("Smoking profile"), [Texts.T(NoProfile)]);
        // Math.Round takes a half to the nearest even number, so 2.5 shows as 2 and 3.5 as 4.
        return new SummarySection(Texts.T("Smoking profile"),
        [
            Texts.T("Cigarettes a day: {0}; years smoked: {1}; earlier quit attempts: {2}",
                Formats.Whole((long)Math.Round(p.JSONcigsPerDay)), Formats.Whole((long)Math.Round(p.JSONyearsSmoked)), Formats.Whole((long)Math.Round(p.JSONpreviousQuits))),
            Texts.T("First cigarette within 30 minutes of waking: {0}; uses nicotine replacement: {1}", YesNo(p.JSONttfcless), YesNo(p.JSONnrt)),
            QuitStageWords.Of(p, QuitProgress.Of(p, nowUtc, zone), zone),
        ]);
    }

    private static string YesNo(bool yes) => Texts.T(yes ? "yes" : "no");

    /// <summary>
    /// An iterator: it runs while Build's AddRange walks it, and ending early leaves both headings
    /// off the page.
    /// </summary>
    private static IEnumerable<SummarySection> Risk(habit1? p)
    {
        if (p is null) yield break;
        // The cast drops the fraction, so 12.6 is reckoned as 12 here and in the dependence
        // estimate.
        var cigs = (int)p.JSONcigsPerDay;
        // The breakdown is one text with line breaks. It is split because SummaryPdf wraps only at
        // spaces and needs each line as its own entry.
        yield return new SummarySection(Texts.T("Risk and the answers that drive it"),
            RiskWords.Breakdown(p.JSONnrt, cigs, (int)p.JSONyearsSmoked, p.JSONttfcless, (int)p.JSONpreviousQuits).Split('\n'));
        yield return new SummarySection(Texts.T("Dependence estimate"), [RiskWords.HeavinessText(cigs, p.JSONttfcless)]);
    }

    /// <summary>The screen's own words for the progress, with the next milestone rather than the whole timeline.</summary>
    private static SummarySection Quit(habit1? p, DateTime nowUtc, TimeZoneInfo zone)
    {
        if (p is null) return new SummarySection(Texts.T("Quit progress"), [Texts.T(QuitNotRecorded)]);
        var q = QuitProgress.Of(p, nowUtc, zone);
        // A profile without a quit date reads the same as no profile at all.
        if (q.Stage == QuitStage.NotSet) return new SummarySection(Texts.T("Quit progress"), [Texts.T(QuitNotRecorded)]);
        var text = QuitProgressText.Of(q, p, nowUtc, zone);
        // Empty texts are dropped so they leave no blank entries. The money text is kept once the
        // person has quit, or before that only when there is a saved amount.
        var lines = new[] { text.Headline, text.Since, text.Cigarettes, q.Stage == QuitStage.Quit || q.MoneySaved is not null ? text.Money : "" }
            .Where(l => l.Length > 0).ToList();
        // Milestones are listed only after quitting; when no next one remains, the shorter
        // sentence is used.
        if (q.Stage == QuitStage.Quit)
            lines.Add(q.Next is { } next
                ? Texts.T("Health milestones reached: {0} of {1}; next: {2}, {3}", Formats.Whole(q.Reached), Formats.Whole(q.Timeline.Count), Texts.T(next.Milestone.After), Texts.T(next.Milestone.Text))
                : Texts.T("Health milestones reached: {0} of {1}.", Formats.Whole(q.Reached), Formats.Whole(q.Timeline.Count)));
        return new SummarySection(Texts.T("Quit progress"), lines);
    }

    private static SummarySection Drinks(DrinkWeeks w, IReadOnlyList<DrinkDay>? drinks, int? goal)
    {
        // Null means there is no account to ask; an empty list goes on and is reported as weeks
        // without drinks.
        if (drinks is null) return new SummarySection(Texts.T("Drinks per week"), [Texts.T("No drinks recorded (no account on this device).")]);
        // The same count Build uses for the bars, so the average below covers just the weeks the
        // chart shows: bars of 0, 10 and 20 would give 10.
        var weeks = DrinkGuidelineReport.WeeksShown;
        var lines = new List<string>
        {
            Texts.T("This week so far: {0}; alcohol-free days: {1} of {2}.", Formats.Units(w.UnitsThisWeek), Formats.Whole(w.AlcoholFreeDaysThisWeek), Formats.Whole(w.DaysSoFarThisWeek)),
            w.Verdict(),
            w.WeeksVerdict(weeks),
            Texts.T("Average over the last {0}: {1} a week (days with nothing recorded count as none).",
                Formats.Count(weeks, "{0} week", "{0} weeks"), Formats.Units(w.Weeks(weeks).Average(b => b.Value))),
        };
        // Without a goal the line is left out.
        if (goal is { } g) lines.Add(w.GoalText(g));
        return new SummarySection(Texts.T("Drinks per week"), lines);
    }
}
