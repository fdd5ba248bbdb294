/*
 * Earlier and Later step a local calendar day that stays in memory until Quit or Plan is pressed.
 * Both of those go through Keep, which writes the profile, then sends it on and refreshes what
 * depends on it; Say then confirms the result. Today is worked out afresh from the clock and zone
 * at each use, so a screen left open past midnight judges the day by the new date.
 */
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
        // A stored quit moment wins over a plan, and with neither the picker opens on today. The
        // UTC instant becomes local before its date is taken: 23:30 UTC on 1 May is 2 May in a
        // zone two hours ahead.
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
        Say(Texts.T("Saved: you stopped smoking on {0}. Your progress is on the dashboard under \"My progress since quitting\".", Formats.Date(day)));
    }

    public void Plan()
    {
        // Returns before Keep, because SetPlan clears the stored quit moment.
        if (day <= Today)
        {
            Say(Texts.T(PlanNeedsLaterDay));
            return;
        }
        var now = Platform.Clock.UtcNow;
        Keep(p => QuitDates.SetPlan(p, day, now, Zone));
        var left = day.DayNumber - Today.DayNumber;
        Say(Texts.T("Saved: your quit day is {0}, {1} from now.", Formats.Date(day), Formats.Days(left)));
    }

    private void Move(int days)
    {
        day = day.AddDays(days);
        ShowDay();
    }

    private void Keep(Action<habit1> change)
    {
        // The change comes first: its result is what is sent, and the progress screen reads the
        // store again.
        var p = SmokingProfileStore.Change(Platform.Files, Platform.Log, change);
        QuitRecordsPush.Send(this, p);
        Reminders.ReminderKeeper.Changed(Runtime);
        FindByType<QuitProgressScreen>()?.Refresh();
    }

    private void ShowDay()
    {
        if (dayText is null) return;
        var today = Today;
        // Yesterday, today and tomorrow (differences -1, 0 and 1) also get the relative wording.
        var near = Math.Abs(day.DayNumber - today.DayNumber) <= 1;
        var text = Formats.Date(day) + (near ? " (" + Formats.RelativeDayInSentence(day, today) + ")" : "");
        if (dayText.text != text) dayText.text = text;
    }

    private void Say(string text)
    {
        if (outcome is not null) outcome.text = text;
        Runtime.Status.Confirm(text);
    }
}
