/*
 * Checks the month calendar at three levels: a MonthPage on its own, a CalendarPopup in a small
 * scene, and the calendar screen in the app's own scenes. All of them share one layout of 42
 * labels, six weeks of seven, where day n stands at offset + n - 1. A page is opened on a date
 * before it is stepped or read. The scene tests take their expected values from the page inside
 * the component, so they hold in whatever month they run.
 */
using System.Globalization;
using Selvaren.App.World;
using Selvaren.Engine;
using Selvaren.Testing;

namespace Selvaren.App.Tests.World.Settings;

/// <summary>The month calendars: the days of each month, the month edges and the year change.</summary>
public class CalendarTests
{
    /// <summary>
    /// Fill reports a label index and a day for each cell it fills. The list starts with 42 empty
    /// strings, so a cell it passes over stays "", and an index beyond the grid throws.
    /// </summary>
    private static List<string> Days(MonthPage page)
    {
        var labels = Enumerable.Repeat("", 42).ToList();
        page.Fill((i, day) => labels[i] = day.ToString(CultureInfo.InvariantCulture));
        return labels;
    }

    private static string Month(int year, int month) =>
        new DateTime(year, month, 1).ToString("MMMM", CultureInfo.CurrentCulture) + " " + year;

    /// <summary>
    /// The month-end dates guard the step: 31 January 2024 plus one month must give February with
    /// its 29 days, not spill into March. February 2100 has 28 days, as a century year is a leap
    /// year only when 400 divides it.
    /// </summary>
    [Theory]
    // today, steps (+ next, - previous), expected month, its number of days
    [InlineData("2024-02-10", 0, 2024, 2, 29)]
    [InlineData("2023-02-28", 0, 2023, 2, 28)]
    [InlineData("2024-01-31", 1, 2024, 2, 29)]
    [InlineData("2026-12-31", 1, 2027, 1, 31)]
    [InlineData("2026-01-31", -1, 2025, 12, 31)]
    [InlineData("2026-03-31", 1, 2026, 4, 30)]
    [InlineData("2100-03-01", -1, 2100, 2, 28)]
    public void A_month_shows_its_own_days_from_the_column_of_its_first_weekday(string today, int steps, int year, int month, int days)
    {
        var page = new MonthPage();
        page.Open(DateTime.Parse(today, CultureInfo.InvariantCulture));
        for (var i = 0; i < Math.Abs(steps); i++)
            if (steps > 0) page.Next(); else page.Previous();
        Assert.Equal(Month(year, month), page.Header);
        var labels = Days(page);
        var first = new DateTime(year, month, 1);
        // The match is on the whole label, so "10" is not taken for "1". The index doubles as the
        // weekday column because day 1 lies in the first row: 1 February 2024, a Thursday, gives 4
        // in a week from Sunday and 3 in one from Monday.
        var offset = labels.IndexOf("1");
        // Day 1 stands under its own weekday's name, the week starting on the device's first day.
        Assert.Equal(CultureInfo.CurrentCulture.DateTimeFormat.GetAbbreviatedDayName(first.DayOfWeek), page.Weekdays[offset]);
        Assert.Equal(Enumerable.Range(1, days).Select(d => d.ToString(CultureInfo.InvariantCulture)), labels.Skip(offset).Take(days));
        Assert.All(labels.Take(offset).Concat(labels.Skip(offset + days)), l => Assert.Equal("", l));
    }

    [Fact]
    public void The_weekday_names_start_on_the_first_day_of_the_devices_week_and_name_all_seven()
    {
        var page = new MonthPage();
        page.Open(new DateTime(2027, 1, 4));
        var format = CultureInfo.CurrentCulture.DateTimeFormat;
        Assert.Equal(format.GetAbbreviatedDayName(format.FirstDayOfWeek), page.Weekdays[0]);
        // A repeated name would lower the distinct count, so seven means that no weekday is
        // missing or doubled.
        Assert.Equal(7, page.Weekdays.Distinct().Count());
    }

    [Fact]
    public void The_popup_keeps_the_label_of_31_shown_and_empties_every_label_outside_the_next_30_day_month()
    {
        using var w = TestWorld.WithScenes("""
            scene cal
            mode 2d
            object Canvas
              Canvas space=screen
              object Header
                Label
              object Grid
                object Week0
                  Row
                object Week1
                  Row
                object Week2
                  Row
                object Week3
                  Row
                object Week4
                  Row
                object Week5
                  Row
              object DayTemplate
                Label text="0"
            object Logic
              CalendarPopup dayLabel=DayTemplate calendar=Grid headerLabel=Header
            """).Load("cal").Step();
        var popup = w.Find<CalendarPopup>();
        Assert.Equal(42, popup.dayLabels.Count);
        // Seven labels to a week row, in order.
        Assert.Equal(7, w.Object("Week0").Transform.Children.Count);
        // Index 35 is 5 * 7, the first label of the sixth row.
        Assert.Same(popup.dayLabels[35], w.Object("Week5").Transform.Children[0].Object);
        var shown = popup.dayLabels.Count(o => o.ActiveSelf);
        Assert.True(popup.dayLabels[popup.page.Offset].ActiveSelf);
        Assert.Equal(DateTime.DaysInMonth(popup.page.iMonth.Year, popup.page.iMonth.Month), shown);
        // Go on until a 31-day month is followed by a 30-day one.
        for (var i = 0; i < 12 && !(DateTime.DaysInMonth(popup.page.iMonth.Year, popup.page.iMonth.Month) == 31
                                     && DateTime.DaysInMonth(popup.page.iMonth.AddMonths(1).Year, popup.page.iMonth.AddMonths(1).Month) == 30); i++)
            popup.NextMonth();
        // Taken before the step, because Offset changes with the month. With offset 4 the 31
        // stands at index 34; the next month then starts at (4 + 31) % 7 = 0 and fills 0 to 29, so
        // label 34 is active but must be empty.
        var at31 = popup.page.Offset + 30;
        popup.NextMonth();
        // The label that held 31 stays shown; every label outside the new month's days is empty.
        Assert.True(popup.dayLabels[at31].ActiveSelf);
        var offset = popup.page.Offset;
        for (var i = 0; i < popup.dayLabels.Count; i++)
            if (i < offset || i >= offset + 30) Assert.Equal("", popup.dayLabels[i].GetComponentInChildren<Label>()!.text);
        Assert.Equal("30", popup.dayLabels[popup.page.Offset + 29].GetComponentInChildren<Label>()!.text);
    }

    [Fact]
    public void The_calendar_screen_fills_its_scene_labels_for_this_month()
    {
        using var w = TestWorld.WithAppScenes().Load("calendar").Step();
        var cal = w.Find<calender>();
        var days = DateTime.DaysInMonth(cal.page.iMonth.Year, cal.page.iMonth.Month);
        var offset = cal.page.Offset;
        Assert.Equal("1", w.Text($"Day{offset}"));
        Assert.Equal(days.ToString(CultureInfo.InvariantCulture), w.Text($"Day{offset + days - 1}"));
        Assert.Equal(cal.page.Weekdays, Enumerable.Range(0, 7).Select(i => w.Text($"Weekday{i}")));
        // One step on and two back end a month before the start, so both buttons have to redraw
        // the header.
        w.Press("Next").Press("Previous").Press("Previous");
        Assert.Equal(cal.page.Header, w.Text("Header"));
    }
}
