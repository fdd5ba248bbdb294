/*
 * Holds the reminder choices as one immutable record, with the drinks time as minutes after
 * midnight, and converts it to and from preference keys.
 */
using Selvaren.App.Core;
using Selvaren.Platform;

namespace Selvaren.App.Reminders;

/// <summary>The reminders a person has chosen, in the preferences; both are off until turned on.</summary>
public sealed record ReminderSettings(bool Drinks, int DrinksMinuteOfDay, bool Milestones)
{
    private const string DrinksKey = PrefKeys.Int.ReminderDrinks;
    private const string DrinksTimeKey = PrefKeys.Int.ReminderDrinksTime;
    private const string MilestonesKey = PrefKeys.Int.ReminderMilestones;
    public const int DefaultMinuteOfDay = 9 * 60;

    public bool Any => Drinks || Milestones;

    /// <summary>
    /// Only a stored 1 counts as on. A missing time gives 540 (09:00), and a stored one is clamped
    /// to 0–1439, so 1500 reads as 1439.
    /// </summary>
    public static ReminderSettings Read(IPreferences prefs) => new(
        prefs.GetInt(DrinksKey) == 1,
        prefs.HasKey(DrinksTimeKey) ? Math.Clamp(prefs.GetInt(DrinksTimeKey), 0, 24 * 60 - 1) : DefaultMinuteOfDay,
        prefs.GetInt(MilestonesKey) == 1);

    public void Write(IPreferences prefs) => prefs.WriteTogether(b => b
        .SetInt(DrinksKey, Drinks ? 1 : 0).SetInt(DrinksTimeKey, DrinksMinuteOfDay).SetInt(MilestonesKey, Milestones ? 1 : 0));

    /// <summary>
    /// The date is only a carrier for the time of day: 1290 minutes gives 21:30.
    /// </summary>
    public string DrinksTimeText => Formats.Time(DateTime.MinValue.AddMinutes(DrinksMinuteOfDay));
}
