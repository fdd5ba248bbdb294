using Selvaren.App.Risk;

namespace Selvaren.App.Reminders;

/// <summary>One notification the person should get next, and the moment it falls due.</summary>
public sealed record PlannedReminder(DateTime AtUtc, string Title, string Text);

/// <summary>What each chosen reminder asks for next: never a moment already past.</summary>
public static class ReminderPlan
{
    public const string DrinksTitle = "Selvaren: your drinks";
    public const string DrinksText = "Time to record yesterday's drinks: open the Drinks tracker from the dashboard.";
    public const string MilestoneTitle = "Selvaren: a milestone reached";

    /// <summary>The next time of day the person chose, by the local clock (a skipped hour moves it to the first valid time).</summary>
    public static PlannedReminder? Drinks(ReminderSettings s, DateTime nowUtc, TimeZoneInfo zone)
    {
        if (!s.Drinks) return null;
        var local = LocalClock.ToLocal(nowUtc, zone);
        var at = LocalClock.ToUtc(local.Date.AddMinutes(s.DrinksMinuteOfDay), zone);
        if (at <= nowUtc) at = LocalClock.ToUtc(local.Date.AddDays(1).AddMinutes(s.DrinksMinuteOfDay), zone);
        return new(at, DrinksTitle, DrinksText);
    }

    /// <summary>The next milestone on the quit timeline, while the person has stopped.</summary>
    public static PlannedReminder? Milestone(ReminderSettings s, habit1? profile, DateTime nowUtc, TimeZoneInfo zone)
    {
        if (!s.Milestones || profile is null) return null;
        var next = QuitProgress.Of(profile, nowUtc, zone).Next;
        if (next is null) return null;
        return new(next.ReachedUtc, MilestoneTitle,
            $"{next.Milestone.After} smoke-free. {next.Milestone.Text} See your progress in Selvaren.");
    }
}
