/*
 * Writes a month page onto day labels already in the scene: the page keeps the month and works out
 * each day's label index, so opening it comes before any drawing.
 */
using System.Globalization;
using Selvaren.Engine;

namespace Selvaren.App.World;

/// <summary>The same calendar on labels prepared in the scene.</summary>
public sealed class calender : Component
{
    public List<Label> DayLabels = new();
    public Label? HeaderLabel;
    /// <summary>Seven labels over the columns that take the weekday names; optional.</summary>
    public List<Label> WeekdayLabels = new();
    public readonly MonthPage page = new();

    public override void Start()
    {
        page.Open(Platform.Clock.Now);
        page.NameWeekdays(WeekdayLabels);
        CreateCalendar();
    }

    public void nextMonth()
    {
        page.Next();
        // Filling touches only the new month's days, so numbers left outside them would stay
        // visible without this.
        clearLabels();
        CreateCalendar();
    }

    public void previousMonth()
    {
        page.Previous();
        clearLabels();
        CreateCalendar();
    }

    private void CreateCalendar()
    {
        if (HeaderLabel is not null) HeaderLabel.text = page.Header;
        page.Fill((i, day) =>
        {
            // A 31-day month at offset 6 ends at index 36; days beyond the list are dropped.
            if (i < DayLabels.Count) DayLabels[i].text = day.ToString(CultureInfo.InvariantCulture);
        });
    }

    private void clearLabels()
    {
        foreach (var l in DayLabels) l.text = "";
    }
}
