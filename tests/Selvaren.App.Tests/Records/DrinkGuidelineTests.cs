/*
 * Checks how drink records become weekly and monthly figures, verdicts against 14 units a week,
 * and the report screen that shows them. The first tests give DrinkWeeks a list of days and a
 * "today", with no screen involved, and cover time zones, week borders, averages and wording. The
 * rest load the drinkreport scene with a manual clock and scripted replies, then read its chart,
 * texts and stored goal. Weeks run from Monday to Sunday in the person's own zone, so clock, zone
 * and replies must be set before the scene loads.
 */
using Selvaren.App.Core;
using Selvaren.App.Records;
using Selvaren.App.Tests.Ledger;
using Selvaren.Engine;
using Selvaren.Testing;

namespace Selvaren.App.Tests.Records;

public class DrinkGuidelineTests
{
    private static readonly TimeZoneInfo London = TimeZoneInfo.FindSystemTimeZoneById("Europe/London");

    private static DateOnly D(int month, int day) => new(2026, month, day);

    /// <summary>
    /// On 24 October the clocks have not yet gone back at 23:30 UTC, so London is at 00:30 on the
    /// 25th. On 28 March summer time has not begun, so 23:59 UTC is still the 28th.
    /// </summary>
    public static TheoryData<string, DateTime, DateOnly> Moments => new()
    {
        // Summer time: half past midnight local is still the day before in UTC.
        { "after local midnight in summer time", new DateTime(2026, 6, 14, 23, 30, 0, DateTimeKind.Utc), D(6, 15) },
        { "before local midnight in summer time", new DateTime(2026, 6, 14, 22, 30, 0, DateTimeKind.Utc), D(6, 14) },
        { "after local midnight in winter", new DateTime(2026, 1, 12, 0, 30, 0, DateTimeKind.Utc), D(1, 12) },
        // The clocks go forward at 01:00 UTC on 29 March; the day stays one day.
        { "the night the clocks go forward", new DateTime(2026, 3, 28, 23, 59, 0, DateTimeKind.Utc), D(3, 28) },
        { "the night the clocks go back", new DateTime(2026, 10, 24, 23, 30, 0, DateTimeKind.Utc), D(10, 25) },
    };

    [Theory, MemberData(nameof(Moments))]
    public void The_local_day_follows_the_zone_across_midnight_and_summer_time(string what, DateTime utc, DateOnly expected) =>
        Assert.True(expected == DrinkWeeks.LocalDay(utc, London), what);

    [Fact]
    public void A_week_counts_unrecorded_days_as_alcohol_free_and_charts_empty_weeks_as_zero()
    {
        // Monday 23 March to Sunday 29 March holds the change to summer time.
        var w = new DrinkWeeks([new(D(3, 23), 4), new(D(3, 29), 3.5f), new(D(3, 29), 1), new(D(3, 9), 20), new(D(3, 30), 9)], D(3, 29));

        // 4 + 3.5 + 1 gives 8.5 units. The two records of 29 March make one drinking day, which
        // leaves 7 - 2 = 5 free days. The 9 units of 30 March belong to the next week and must not
        // count.
        Assert.Equal((8.5f, 2, 5, 7), (w.UnitsThisWeek, w.DrinkingDaysThisWeek, w.AlcoholFreeDaysThisWeek, w.DaysSoFarThisWeek));
        // Weeks(4) ends with the current week and goes back by Mondays, oldest first. The labels
        // follow the current culture, hence the scopes around the calls.
        using (new CultureScope("en-GB"))
            Assert.Equal([("2 Mar", 0f), ("9 Mar", 20f), ("16 Mar", 0f), ("23 Mar", 8.5f)], w.Weeks(4).Select(b => (b.Label, b.Value)));
        using (new CultureScope("de-DE"))
            Assert.Equal(["2. März", "9. März", "16. März", "23. März"], w.Weeks(4).Select(b => b.Label));
    }

    [Fact]
    public void A_month_is_its_units_a_week_over_all_its_days_and_this_month_over_its_days_so_far()
    {
        var w = new DrinkWeeks([new(D(2, 1), 28), new(D(2, 28), 12), new(D(4, 2), 7), new(D(4, 7), 7)], D(4, 7));

        // February: 40 units over 28 days; March nothing; April 14 over the 7 days so far.
        using var culture = new CultureScope("en-GB");
        // A bar is units divided by days, times 7: 40 / 28 * 7 = 10 for February and 14 / 7 * 7 =
        // 14 for April. Dividing April by its full 30 days would give about 3.3.
        Assert.Equal([("Feb 2026", 10f), ("Mar 2026", 0f), ("Apr 2026", 14f)], w.Months(3).Select(b => (b.Label, b.Value)));
    }

    /// <summary>
    /// Values run from Monday on. Exactly 14 units is still within the guideline and 14.1 is above
    /// it. The spread matters for 14 units on one day but not for 3, and a day recorded with 0
    /// units is no drinking day, so [0, 0, 7, 7] has two.
    /// </summary>
    public static TheoryData<float[], string> Verdicts => new()
    {
        { [], "This week, based on 7 days: within the low-risk guideline of 14 units a week." },
        { [2, 2, 2, 2, 2, 2, 2], "This week, based on 7 days: within the low-risk guideline of 14 units a week." },
        { [3], "This week, based on 7 days: within the low-risk guideline of 14 units a week." },
        { [0, 0, 7, 7], "This week, based on 7 days: within 14 units, but on 2 days: the guideline spreads drinking over three or more days." },
        { [14], "This week, based on 7 days: within 14 units, but on 1 day: the guideline spreads drinking over three or more days." },
        { [5, 5, 4.1f], "This week, based on 7 days: above the low-risk guideline: 14.1 units, more than 14." },
    };

    [Theory, MemberData(nameof(Verdicts))]
    public void The_verdict_weighs_the_units_and_how_they_are_spread(float[] monToSun, string expected)
    {
        // Today is Sunday 14 June, so the verdict rests on 7 days however few values a row has;
        // days past the end of the array simply have no record.
        var w = new DrinkWeeks(monToSun.Select((u, i) => new DrinkDay(D(6, 8).AddDays(i), u)), D(6, 14));
        Assert.Equal(expected, w.Verdict());
    }

    [Fact]
    public void A_judgement_says_the_days_it_rests_on_and_the_weeks_charted_are_judged_too()
    {
        // Monday 15 June: one day of this week, after a heavy week.
        var w = new DrinkWeeks([new(D(6, 8), 20), new(D(6, 13), 4.9f)], D(6, 15));

        Assert.Equal("This week, based on 1 day: within the low-risk guideline of 14 units a week.", w.Verdict());
        // 20 + 4.9 = 24.9 units fall in the week of 8 June, the one before the current week, so
        // the charted weeks can be judged heavy while this week is fine.
        Assert.Equal("The last 8 weeks: 1 week above the low-risk guideline of 14 units a week, the highest 24.9 units.", w.WeeksVerdict(8));
        Assert.Equal("The last 8 weeks: none above the low-risk guideline of 14 units a week.", new DrinkWeeks([new(D(6, 8), 1)], D(6, 15)).WeeksVerdict(8));
    }

    private static TestWorld Report(string days, ManualClock clock)
    {
        var w = TestWorld.WithAppScenes(clock: clock).Registered(6);
        w.Http.On(Endpoints.DrinkDays, days);
        // The report's other requests get empty lists, so what the tests see comes from the drink
        // days alone.
        foreach (var e in new[] { Endpoints.TrackedDays, Endpoints.TotalUnits, Endpoints.WorstDrinkDay }) w.Http.On(e, "[]");
        w.Load("drinkreport").Settle();
        return w;
    }

    /// <summary>
    /// The units are written with the invariant culture, since a decimal comma would break the
    /// JSON. The label is a fixed "x", so a chart label that reads as a date must have been made
    /// from the day.
    /// </summary>
    private static string Day(DateOnly d, float units) =>
        $$"""{"day":"{{d:yyyy-MM-dd}}","label":"x","units":{{units.ToString(System.Globalization.CultureInfo.InvariantCulture)}}}""";

    [Fact]
    public void The_report_charts_weeks_and_months_with_the_guideline_and_a_goal_the_person_sets()
    {
        var clock = new ManualClock();
        var today = DateOnly.FromDateTime(clock.Now);
        // The records are placed relative to the clock's own week, so the expected bars do not
        // depend on which date the clock starts at.
        var monday = DrinkWeeks.WeekStart(today);
        using var w = Report($$"""{"data":[{{Day(monday, 9)}},{{Day(monday.AddDays(-7), 16.5f)}},{"day":"junk","units":3}]}""", clock);

        var chart = w.Get<BarChart>("GuidelineChart");
        Assert.Equal(DrinkGuidelineReport.WeeksShown, chart.Bars.Count);
        Assert.Equal([16.5f, 9f], chart.Bars.TakeLast(2).Select(b => b.Value));
        Assert.Equal([14f], chart.Lines.Select(l => l.Value));
        // The week before has 16.5 units, over the line at 14.
        Assert.True(chart.IsOver(chart.Bars[^2]));
        Assert.Equal("This week so far: 9 units", w.Text("WeekUnits"));
        // The record with the unreadable day is left out of the figures and named in the log, and
        // the other days still count.
        Assert.Contains("day 'junk' is not a date", string.Join("\n", w.Log.Lines));

        // A goal that is not a whole number from 0 to 99 is refused and nothing is kept.
        foreach (var bad in new[] { "ten", "-3", "100", "2.5", "" })
        {
            w.Type("GoalField", bad).Press("SetGoal");
            Assert.Equal(DrinkGuidelineReport.GoalRule, w.Text("GoalMessage"));
            Assert.False(w.Prefs.HasKey(PrefKeys.Int.DrinkWeeklyGoal));
        }
        // Spaces around the number are accepted, and 7 is what gets stored.
        w.Type("GoalField", " 7 ").Press("SetGoal");
        Assert.Equal(7, w.Prefs.GetInt(PrefKeys.Int.DrinkWeeklyGoal));
        Assert.Equal([14f, 7f], chart.Lines.Select(l => l.Value));
        // 9 units this week less the goal of 7 leaves 2.
        Assert.Equal("Your goal is at most 7 units a week: this week is 2 units over it.", w.Text("GoalText"));

        w.Press("ByMonth");
        // The button of the view on show is the one that cannot be pressed.
        Assert.Equal((true, false), (w.Get<Button>("ByWeek").interactable, w.Get<Button>("ByMonth").interactable));
        Assert.Equal(DrinkGuidelineReport.MonthsShown, chart.Bars.Count);
        Assert.StartsWith("Units a week, month by month", w.Text("GuidelineCaption"));
        Assert.Equal([14f, 7f], chart.Lines.Select(l => l.Value));

        // The goal is there on the next visit, and clearing it takes the line away.
        w.Load("dashboard").Step();
        w.Load("drinkreport").Settle();
        Assert.Equal("7", w.Get<InputField>("GoalField").Text);
        w.Press("ClearGoal");
        Assert.False(w.Prefs.HasKey(PrefKeys.Int.DrinkWeeklyGoal));
        // The chart is fetched again because the scene was loaded anew since; the earlier variable
        // still refers to the chart of the first visit.
        Assert.Equal([14f], w.Get<BarChart>("GuidelineChart").Lines.Select(l => l.Value));
    }

    [Fact]
    public void The_month_chart_gets_the_days_of_its_months_from_a_backend_that_answers_only_the_days_asked_for()
    {
        var clock = new ManualClock();
        var today = DateOnly.FromDateTime(clock.Now);
        // 170 tracked days, one unit each; like the backend, the answer holds only the latest days asked for.
        var tracked = Enumerable.Range(0, 170).Select(i => today.AddDays(i - 169)).ToList();
        using var w = TestWorld.WithAppScenes(clock: clock).Registered(6);
        w.Http.On(Endpoints.DrinkDays, r =>
        {
            // A request without a days field gets the latest 31 days, so a screen that forgets to
            // ask for more would chart its earlier months as zero.
            var asked = int.TryParse(r.Field("days"), out var n) ? n : 31;
            return new ScriptedReply(200, $$"""{"data":[{{string.Join(",", tracked.TakeLast(asked).Select(d => Day(d, 1)))}}]}""");
        });
        foreach (var e in new[] { Endpoints.TrackedDays, Endpoints.TotalUnits, Endpoints.WorstDrinkDay }) w.Http.On(e, "[]");
        w.Load("drinkreport").Settle();

        w.Press("ByMonth");
        var bars = w.Get<BarChart>("GuidelineChart").Bars;
        Assert.Equal(DrinkGuidelineReport.MonthsShown, bars.Count);
        // The first bar is not checked. The others must all have units, which needs a request
        // reaching back far enough to cover their months.
        Assert.All(bars.Skip(1), b => Assert.True(b.Value > 0, $"a month with every day tracked shows {b.Value}"));
    }

    [Fact]
    public void Days_that_never_came_show_no_figures_rather_than_zeros()
    {
        var clock = new ManualClock();
        using var w = TestWorld.WithAppScenes(clock: clock).Registered(6);
        w.Http.On(Endpoints.DrinkDays, "", 500);
        foreach (var e in new[] { Endpoints.TrackedDays, Endpoints.TotalUnits, Endpoints.WorstDrinkDay }) w.Http.On(e, "[]");
        w.Load("drinkreport").Settle();

        // Empty texts and a chart without bars are expected here, because "0 units" would claim a
        // sober week that nobody recorded.
        Assert.Equal(("", ""), (w.Text("WeekUnits"), w.Text("Verdict")));
        Assert.Empty(w.Get<BarChart>("GuidelineChart").Bars);
    }

    [Fact]
    public void Half_past_midnight_on_a_summer_Monday_is_a_new_week_in_the_person_s_zone()
    {
        // 22:30 UTC on Sunday 14 June is 00:30 on Monday 15 June in Berlin.
        var clock = new ManualClock(new DateTime(2026, 6, 14, 22, 30, 0, DateTimeKind.Utc));
        using var w = TestWorld.WithAppScenes(clock: clock).Registered(6);
        // The zone is registered before the load, so the screen already works in Berlin time when
        // it decides which week is the current one.
        w.Runtime.Register(new LocalZone(TimeZoneInfo.FindSystemTimeZoneById("Europe/Berlin")));
        w.Http.On(Endpoints.DrinkDays, $$"""{"data":[{{Day(D(6, 14), 5)}},{{Day(D(6, 15), 2)}}]}""");
        foreach (var e in new[] { Endpoints.TrackedDays, Endpoints.TotalUnits, Endpoints.WorstDrinkDay }) w.Http.On(e, "[]");
        w.Load("drinkreport").Settle();

        // Only Monday's 2 units belong to the new week. It has one day so far and that day had
        // drinks, hence 0 of 1; Sunday's 5 units stay in the week of 8 June.
        Assert.Equal(("This week so far: 2 units", "Alcohol-free days this week: 0 of 1 so far"), (w.Text("WeekUnits"), w.Text("FreeDays")));
        Assert.Equal([("Jun 8", 5f), ("Jun 15", 2f)], w.Get<BarChart>("GuidelineChart").Bars.TakeLast(2).Select(b => (b.Label, b.Value)));
    }
}
