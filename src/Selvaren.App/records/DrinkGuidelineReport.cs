/*
 * Turns the tracked days that a drinkdaysChart hands over through its Loaded event into a
 * DrinkWeeks, and writes that week's figures, verdict and chart to the screen. Start, OnLoaded,
 * the two view switches and the goal actions each change their piece of state and then call Show,
 * which redraws from Weeks, ByMonth, HasDays and the goal. The goal is kept in Prefs and read from
 * there at each redraw, so it has no field that could fall out of step. Start subscribes to Loaded
 * and OnDestroy unsubscribes.
 */
using System.Globalization;
using Selvaren.App.Core;
using Selvaren.Engine;

namespace Selvaren.App.Records;

/// <summary>
/// The drink report's week against the guideline: units and alcohol-free days this week, and a chart by
/// week or by month with the guideline and the person's own weekly goal drawn across it.
/// </summary>
public sealed class DrinkGuidelineReport : Component
{
    public const int MaxGoal = 99;
    public const int WeeksShown = 8;
    public const int MonthsShown = 6;
    /// <summary>
    /// The range is written out by hand here, so a change to MaxGoal needs the same change in this
    /// text.
    /// </summary>
    public const string GoalRule = "Type a whole number of units from 0 to 99, for example 10.";
    public static readonly Rgba GuidelineColor = new(180, 40, 40);
    public static readonly Rgba GoalColor = new(30, 130, 70);

    public drinkdaysChart? days;
    public Label? weekUnits, freeDays, verdict, goalText, goalMessage, chartCaption;
    public BarChart? chart;
    public Button? byWeek, byMonth;
    public InputField? goalField;

    public DrinkWeeks Weeks { get; private set; } = new([], default);
    public bool ByMonth { get; private set; }
    /// <summary>False until the tracked days have come; until then no figure is shown rather than zeros.</summary>
    public bool HasDays { get; private set; }

    public override void Start()
    {
        // Replaces the field's starting value, whose today is the first day of year 1, with an
        // empty record for the real day.
        Weeks = new DrinkWeeks([], Today());
        if (goalField is not null && Goal() is { } goal) goalField.Text = goal.ToString(CultureInfo.InvariantCulture);
        Show();
        days ??= FindByType<drinkdaysChart>();
        if (days is not null) days.Loaded += OnLoaded;
    }

    public override void OnDestroy()
    {
        // Without this the chart's event would go on holding this component and calling it after
        // it is destroyed.
        if (days is not null) days.Loaded -= OnLoaded;
    }

    /// <summary>
    /// The day comes from the person's zone, not from UTC: at 23:30 UTC, a zone one hour ahead is
    /// already on the next day.
    /// </summary>
    private DateOnly Today() => DrinkWeeks.LocalDay(Platform.Clock.UtcNow, LocalZone.Of(Runtime));

    private void OnLoaded(IReadOnlyList<drinkdaysChart.trackedday> tracked)
    {
        var parsed = new List<DrinkDay>();
        foreach (var d in tracked)
        {
            // Only this exact form passes, so a month or day without its leading zero is logged
            // and skipped while the other days still count.
            if (DateOnly.TryParseExact(d.day, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var day))
                parsed.Add(new DrinkDay(day, d.units));
            else Log($"drink report: day '{d.day}' is not a date; left out");
        }
        // Built afresh from the whole list, so a second load replaces the first and adds nothing
        // twice; today is read again as well.
        Weeks = new DrinkWeeks(parsed, Today());
        HasDays = true;
        Show();
    }

    public void ShowWeeks() { ByMonth = false; Show(); }

    public void ShowMonths() { ByMonth = true; Show(); }

    public void SetGoal()
    {
        var text = goalField?.Text.Trim() ?? "";
        // NumberStyles.None takes digits only, so an empty field, "-5" and "7.5" all fail and only
        // the upper bound is left to check. A refused entry leaves the stored goal as it was.
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var goal) || goal > MaxGoal)
        {
            Set(goalMessage, Texts.T(GoalRule));
            return;
        }
        Prefs.SetInt(PrefKeys.Int.DrinkWeeklyGoal, goal);
        Set(goalMessage, Texts.T("Goal kept: at most {0} a week. It shows on the chart as a green line.", Formats.Units(goal)));
        Show();
    }

    public void ClearGoal()
    {
        // The key is removed rather than set to 0, because 0 is a goal in its own right and GoalOf
        // tells the two apart by HasKey.
        Prefs.DeleteKey(PrefKeys.Int.DrinkWeeklyGoal);
        if (goalField is not null) goalField.Text = "";
        Set(goalMessage, Texts.T("Goal cleared."));
        Show();
    }

    public int? Goal() => GoalOf(Prefs);

    /// <summary>The person's weekly goal, or null when none is set.</summary>
    public static int? GoalOf(Selvaren.Platform.IPreferences prefs) =>
        prefs.HasKey(PrefKeys.Int.DrinkWeeklyGoal) ? Math.Clamp(prefs.GetInt(PrefKeys.Int.DrinkWeeklyGoal), 0, MaxGoal) : null;

    private void Show()
    {
        // The chosen view's button stands out as not pressable.
        if (byWeek is not null) byWeek.interactable = ByMonth;
        if (byMonth is not null) byMonth.interactable = !ByMonth;
        Set(chartCaption, ByMonth
            ? Texts.T("Units a week, month by month (last {0})", Formats.Count(MonthsShown, "{0} month", "{0} months"))
            : Texts.T("Units each week, Monday to Sunday (last {0})", Formats.Count(WeeksShown, "{0} week", "{0} weeks")));
        if (!HasDays)
        {
            foreach (var label in new[] { weekUnits, freeDays, verdict, goalText }) Set(label, "");
            return;
        }
        var w = Weeks;
        Set(weekUnits, Texts.T("This week so far: {0}", Formats.Units(w.UnitsThisWeek)));
        Set(freeDays, Texts.T("Alcohol-free days this week: {0} of {1} so far", Formats.Whole(w.AlcoholFreeDaysThisWeek), Formats.Whole(w.DaysSoFarThisWeek)));
        Set(verdict, w.Verdict());
        var goal = Goal();
        Set(goalText, goal is { } g ? w.GoalText(g) : Texts.T("No weekly goal set yet."));
        if (chart is null) return;
        // Both views give units a week: 60 units over a 30-day month make 60 / 30 * 7 = 14, level
        // with the guideline line.
        chart.Bars = ByMonth ? w.Months(MonthsShown) : w.Weeks(WeeksShown);
        chart.Lines = Lines(goal);
    }

    /// <summary>The guideline first (a column above it is drawn in the warning colour), then the goal.</summary>
    public static IReadOnlyList<ChartLine> Lines(int? goal)
    {
        var lines = new List<ChartLine> { new(DrinkWeeks.GuidelineUnits, Texts.T("Guideline {0}", Formats.Whole((long)DrinkWeeks.GuidelineUnits)), GuidelineColor) };
        if (goal is { } g) lines.Add(new ChartLine(g, Texts.T("Your goal {0}", Formats.Whole(g)), GoalColor));
        return lines;
    }

    private static void Set(Label? label, string text)
    {
        if (label is not null) label.text = text;
    }

}
