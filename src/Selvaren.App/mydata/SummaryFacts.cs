using System.Globalization;
using System.Text.Json.Nodes;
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
    public const string Title = "Health summary from Selvaren";
    public const string Footer = "Made by the person with the Selvaren app from their own answers and records. "
                                 + "Answers are self-reported; the estimates are not a diagnosis.";
    public const string NoProfile = "No smoking profile recorded.";
    public const string QuitNotRecorded = "No quit date recorded.";

    public static SummaryFacts Build(habit1? profile, JsonNode? backend, IReadOnlyList<DrinkDay>? drinks, int? goal,
        DateTime madeUtc, TimeZoneInfo zone)
    {
        var sections = new List<SummarySection> { Smoking(profile) };
        sections.AddRange(Risk(profile));
        sections.Add(Quit(profile, madeUtc, zone));
        var weeks = new DrinkWeeks(drinks ?? [], DrinkWeeks.LocalDay(madeUtc, zone));
        sections.Add(Drinks(weeks, drinks, goal));
        return new SummaryFacts(PersonOf(backend), madeUtc.ToString("d MMMM yyyy, HH:mm 'UTC'", CultureInfo.InvariantCulture),
            sections, weeks.Weeks(DrinkGuidelineReport.WeeksShown), DrinkGuidelineReport.Lines(goal));
    }

    /// <summary>The name and birth date the account holds; only the person's own, as the export gave them.</summary>
    private static string PersonOf(JsonNode? backend)
    {
        // A reply of another shape names nobody rather than stop the summary.
        if ((backend as JsonObject)?["tables"] is not JsonObject tables || tables["users"] is not JsonArray users
            || users.OfType<JsonObject>().FirstOrDefault() is not { } user)
            return "No account on this device";
        var name = $"{Text(user["fname"])} {Text(user["lname"])}".Trim();
        var dob = Text(user["dob"]);
        return dob.Length == 0 ? name : $"{name}, born {dob}";
    }

    private static string Text(JsonNode? node) => node is JsonValue v && v.TryGetValue<string>(out var s) ? s : "";

    private static SummarySection Smoking(habit1? p)
    {
        if (p is null) return new SummarySection("Smoking profile", [NoProfile]);
        var stage = p.JSONquitting ? "Trying to quit now" : p.JSONprequit ? "Thinking about quitting" : p.JSONnodate ? "Not planning to quit yet" : "Stage not given";
        return new SummarySection("Smoking profile",
        [
            Invariant($"Cigarettes a day: {p.JSONcigsPerDay:0}; years smoked: {p.JSONyearsSmoked:0}; earlier quit attempts: {p.JSONpreviousQuits:0}"),
            $"First cigarette within 30 minutes of waking: {(p.JSONttfcless ? "yes" : "no")}; uses nicotine replacement: {(p.JSONnrt ? "yes" : "no")}",
            stage,
        ]);
    }

    private static IEnumerable<SummarySection> Risk(habit1? p)
    {
        if (p is null) yield break;
        var cigs = (int)p.JSONcigsPerDay;
        yield return new SummarySection("Risk and the answers that drive it",
            RiskWords.Breakdown(p.JSONnrt, cigs, (int)p.JSONyearsSmoked, p.JSONttfcless, (int)p.JSONpreviousQuits).Split('\n'));
        yield return new SummarySection("Dependence estimate", [RiskWords.HeavinessText(cigs, p.JSONttfcless)]);
    }

    /// <summary>The screen's own words for the progress, with the next milestone rather than the whole timeline.</summary>
    private static SummarySection Quit(habit1? p, DateTime nowUtc, TimeZoneInfo zone)
    {
        if (p is null) return new SummarySection("Quit progress", [QuitNotRecorded]);
        var q = QuitProgress.Of(p, nowUtc, zone);
        if (q.Stage == QuitStage.NotSet) return new SummarySection("Quit progress", [QuitNotRecorded]);
        var text = QuitProgressText.Of(q, p, nowUtc, zone);
        var lines = new[] { text.Headline, text.Since, text.Cigarettes, q.Stage == QuitStage.Quit || q.MoneySaved is not null ? text.Money : "" }
            .Where(l => l.Length > 0).ToList();
        if (q.Stage == QuitStage.Quit)
            lines.Add(Invariant($"Health milestones reached: {q.Reached} of {q.Timeline.Count}")
                      + (q.Next is { } next ? $"; next: {next.Milestone.After}, {next.Milestone.Text}" : "."));
        return new SummarySection("Quit progress", lines);
    }

    private static SummarySection Drinks(DrinkWeeks w, IReadOnlyList<DrinkDay>? drinks, int? goal)
    {
        if (drinks is null) return new SummarySection("Drinks per week", ["No drinks recorded (no account on this device)."]);
        var lines = new List<string>
        {
            Invariant($"This week so far: {w.UnitsThisWeek:0.#} units; alcohol-free days: {w.AlcoholFreeDaysThisWeek} of {w.DaysSoFarThisWeek}."),
            w.Verdict(),
            Invariant($"Average over the last {DrinkGuidelineReport.WeeksShown} weeks: {w.Weeks(DrinkGuidelineReport.WeeksShown).Average(b => b.Value):0.#} units a week (days with nothing recorded count as none)."),
        };
        if (goal is { } g) lines.Add(w.GoalText(g));
        return new SummarySection("Drinks per week", lines);
    }

    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
