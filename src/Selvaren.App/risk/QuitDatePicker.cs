using Selvaren.App.Core;
using Selvaren.Engine;

namespace Selvaren.App.Risk;

/// <summary>
/// The quit day of the smoking profile, chosen a day at a time: the day the person stopped, or the day
/// they plan to stop. The choice is kept in the profile at once and says what it saved.
/// </summary>
public sealed class QuitDatePicker : Component
{
    public const string PlanNeedsLaterDay = "A plan needs a day after today: press \"Later\" first.";

    public Label? dayText, outcome;
    private DateOnly day;

    private TimeZoneInfo Zone => LocalZone.Of(Runtime);
    private DateOnly Today => DateOnly.FromDateTime(LocalClock.ToLocal(Platform.Clock.UtcNow, Zone));

    public override void Start()
    {
        var p = SmokingProfileStore.ReadOrNew(Platform.Files, Platform.Log);
        day = QuitDates.QuitAt(p) is { } q ? DateOnly.FromDateTime(LocalClock.ToLocal(q, Zone))
            : QuitDates.PlanDay(p) ?? Today;
        ShowDay();
    }

    public void Earlier() => Move(-1);
    public void Later() => Move(1);

    public void Quit()
    {
        if (day > Today)
        {
            Plan();
            return;
        }
        var now = Platform.Clock.UtcNow;
        Keep(p => QuitDates.SetQuit(p, day, now, Zone));
        Say($"Saved: you stopped smoking on {Words.Day(day)}. Your progress is on the dashboard under \"My progress since quitting\".");
    }

    public void Plan()
    {
        if (day <= Today)
        {
            Say(PlanNeedsLaterDay);
            return;
        }
        var now = Platform.Clock.UtcNow;
        Keep(p => QuitDates.SetPlan(p, day, now, Zone));
        var left = day.DayNumber - Today.DayNumber;
        Say($"Saved: your quit day is {Words.Day(day)}, {Words.Count(left, "day")} from now.");
    }

    private void Move(int days)
    {
        day = day.AddDays(days);
        ShowDay();
    }

    private void Keep(Action<habit1> change)
    {
        var p = SmokingProfileStore.Change(Platform.Files, Platform.Log, change);
        QuitRecordsPush.Send(this, p);
        Reminders.ReminderKeeper.Changed(Runtime);
        FindByType<QuitProgressScreen>()?.Refresh();
    }

    private void ShowDay()
    {
        if (dayText is null) return;
        var today = Today;
        var text = Words.Day(day) + (day == today ? " (today)" : day == today.AddDays(-1) ? " (yesterday)" : day == today.AddDays(1) ? " (tomorrow)" : "");
        if (dayText.text != text) dayText.text = text;
    }

    private void Say(string text)
    {
        if (outcome is not null) outcome.text = text;
        Runtime.Status.Confirm(text);
    }
}
