using System.Globalization;
using Selvaren.Engine;

namespace Selvaren.App.World;

/// <summary>
/// The month shown by a calendar and its navigation, shared by both calendars: seven labels a week from the
/// device's first day of the week, day 1 under its own weekday, so the weekday names above the columns are true.
/// </summary>
public sealed class MonthPage
{
    public string[] months = new string[12];
    public int monthCounter;
    public int yearCounter;
    public DateTime iMonth;
    public DateTime curDisplay;
    private int thisYear;
    private DateTimeFormatInfo format = CultureInfo.CurrentCulture.DateTimeFormat;

    public void Open(DateTime today)
    {
        format = CultureInfo.CurrentCulture.DateTimeFormat;
        thisYear = today.Year;
        for (var m = 1; m <= 12; m++)
            months[m - 1] = new DateTime(today.Year, m, 1).ToString("MMMM", CultureInfo.CurrentCulture);
        monthCounter = today.Month - 1;
        yearCounter = 0;
        iMonth = new DateTime(today.Year, today.Month, 1);
    }

    public string Header => $"{months[monthCounter]} {thisYear + yearCounter}";

    /// <summary>The short weekday names over the seven columns, from the device's first day of the week.</summary>
    public IReadOnlyList<string> Weekdays =>
        Enumerable.Range(0, 7).Select(i => format.AbbreviatedDayNames[((int)format.FirstDayOfWeek + i) % 7]).ToArray();

    /// <summary>Empty labels before day 1: the weekday columns before its own.</summary>
    public int Offset => ((int)iMonth.DayOfWeek - (int)format.FirstDayOfWeek + 7) % 7;

    /// <summary>Fills the weekday labels of a calendar, in column order.</summary>
    public void NameWeekdays(IEnumerable<Label> labels)
    {
        var names = Weekdays;
        var i = 0;
        foreach (var l in labels.Take(7)) l.text = names[i++];
    }

    public void Next()
    {
        if (++monthCounter > 11) { monthCounter = 0; yearCounter++; }
        iMonth = iMonth.AddMonths(1);
    }

    public void Previous()
    {
        if (--monthCounter < 0) { monthCounter = 11; yearCounter--; }
        iMonth = iMonth.AddMonths(-1);
    }

    /// <summary>Calls back with each day's label index and its number, day 1 under its weekday.</summary>
    public void Fill(Action<int, int> label)
    {
        var offset = Offset;
        for (curDisplay = iMonth; curDisplay.Month == iMonth.Month; curDisplay = curDisplay.AddDays(1))
            label(offset + curDisplay.Day - 1, curDisplay.Day);
    }
}

/// <summary>A month calendar that makes its 42 day labels itself from a template.</summary>
public sealed class CalendarPopup : Component
{
    public const int LabelCount = 42;
    public SceneObject? dayLabel;
    /// <summary>The labels' parent; when it holds rows, each row takes seven labels in turn.</summary>
    public SceneObject? calendar;
    public Label? headerLabel;
    /// <summary>The row of seven labels over the columns that takes the weekday names; optional.</summary>
    public SceneObject? weekdays;
    public List<SceneObject> dayLabels = new();
    public readonly MonthPage page = new();

    public override void Start()
    {
        CreateLabels();
        page.Open(Platform.Clock.Now);
        if (weekdays is not null)
            page.NameWeekdays(weekdays.Transform.Children.Select(c => c.Object.GetComponent<Label>()).OfType<Label>());
        CreateCalendar();
    }

    private void CreateLabels()
    {
        if (dayLabel is null || calendar is null) return;
        dayLabel.SetActive(false);
        var rows = calendar.Transform.Children.Where(c => c.Object.GetComponent<Row>() is not null).ToList();
        for (var i = 0; i < LabelCount; i++)
        {
            var parent = rows.Count > 0 ? rows[Math.Min(i / 7, rows.Count - 1)] : calendar.Transform;
            var copy = SceneBuilder.Instantiate(dayLabel, parent);
            copy.SetActive(false);
            dayLabels.Add(copy);
        }
    }

    public void NextMonth()
    {
        page.Next();
        ClearLabels();
        CreateCalendar();
    }

    public void PreviousMonth()
    {
        page.Previous();
        ClearLabels();
        CreateCalendar();
    }

    private void CreateCalendar()
    {
        if (headerLabel is not null) headerLabel.text = page.Header;
        page.Fill((i, day) =>
        {
            if (i >= dayLabels.Count) return;
            dayLabels[i].SetActive(true);
            if (dayLabels[i].GetComponentInChildren<Label>() is { } l) l.text = day.ToString(CultureInfo.InvariantCulture);
        });
    }

    private void ClearLabels()
    {
        foreach (var o in dayLabels)
            if (o.GetComponentInChildren<Label>() is { } l) l.text = "";
    }
}
