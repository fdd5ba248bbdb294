/*
 * Connects the reminder toggles and time sliders to the stored settings. Start fills the controls
 * from the preferences; after that, any change rebuilds the whole record from the controls, writes
 * it, has ReminderKeeper check its schedule, and refreshes the text. The outcome lines are
 * computed afresh from ReminderPlan, not read back from the scheduled notifications.
 */
using Selvaren.App.Core;
using Selvaren.App.Risk;
using Selvaren.Engine;

namespace Selvaren.App.Reminders;

/// <summary>The reminder choices on the profile screen; each change is kept at once and says what comes next.</summary>
public sealed class ReminderChoices : Component
{
    public const string AllOff = "No reminders: Selvaren will not send you any.";

    public Toggle? drinks, milestones;
    /// <summary>The time of day: its hour, 0 to 23, and its minute, 0 to 59, so any minute can be chosen.</summary>
    public Slider? drinksTime, drinksMinute;
    public Label? drinksTimeText, outcome;
    /// <summary>
    /// True while Start assigns the controls, so a change handler raised by an assignment cannot
    /// save a half-filled screen over the stored choice.
    /// </summary>
    private bool loading;

    public override void Start()
    {
        var s = ReminderSettings.Read(Prefs);
        loading = true;
        if (drinks is not null) drinks.IsOn = s.Drinks;
        if (milestones is not null) milestones.IsOn = s.Milestones;
        if (drinksTime is not null) drinksTime.Value = s.DrinksMinuteOfDay / 60;
        if (drinksMinute is not null) drinksMinute.Value = s.DrinksMinuteOfDay % 60;
        loading = false;
        Show(s);
    }

    public void OnChangeDrinks(bool on) => Change();
    public void OnChangeMilestones(bool on) => Change();
    public void OnChangeTime(float value) => Change();

    private void Change()
    {
        if (loading) return;
        // A missing hour slider gives 9, from 540 / 60, and a missing minute slider gives 0.
        // Sliders at 21 and 30 are stored as 21 * 60 + 30 = 1290, which Start splits back into 21
        // and 30.
        var hour = (int)Math.Clamp(drinksTime?.Value ?? ReminderSettings.DefaultMinuteOfDay / 60, 0, 23);
        var minute = (int)Math.Clamp(drinksMinute?.Value ?? 0, 0, 59);
        var s = new ReminderSettings(drinks?.IsOn ?? false, hour * 60 + minute, milestones?.IsOn ?? false);
        // Must come before the keeper is told, because its check reads the settings from the
        // preferences.
        s.Write(Prefs);
        ReminderKeeper.Changed(Runtime);
        Show(s);
    }

    private void Show(ReminderSettings s)
    {
        if (drinksTimeText is not null) drinksTimeText.text = $"Remind me at {s.DrinksTimeText}";
        if (drinksTime is not null) drinksTime.valueText = s.DrinksTimeText;
        if (drinksMinute is not null) drinksMinute.valueText = $":{s.DrinksMinuteOfDay % 60:00}";
        if (outcome is null) return;
        var now = Platform.Clock.UtcNow;
        var zone = LocalZone.Of(Runtime);
        var lines = new List<string>();
        if (ReminderPlan.Drinks(s, now, zone) is { } d) lines.Add($"Drinks reminder on: the next comes {Formats.WhenInSentence(d.AtUtc, now, zone)}.");
        if (s.Milestones)
        {
            var m = ReminderPlan.Milestone(s, SmokingProfileStore.Read(Platform.Files, Platform.Log), now, zone);
            lines.Add(m is null
                ? "Milestone notices on: they start once you tell us the day you stopped (My progress since quitting)."
                : $"Milestone notices on: the next comes {Formats.WhenInSentence(m.AtUtc, now, zone)}.");
        }
        // No lines means both reminders are off.
        outcome.text = lines.Count == 0 ? AllOff : string.Join("\n", lines);
    }
}
