using System.Globalization;
using Selvaren.App.Core;
using Selvaren.App.Risk;
using Selvaren.Engine;
using Selvaren.Platform;

namespace Selvaren.App.Reminders;

/// <summary>
/// Keeps one pending notification for each chosen reminder, for the whole run: when one has been shown
/// (or was withdrawn by someone else) the next is scheduled; when the choice or the quit day changes it
/// is moved. The notification service keeps them in its file, so one that falls due while the app is
/// closed is shown once at the next start.
/// </summary>
public sealed class ReminderKeeper : Component
{
    public static readonly NotificationChannel Channel = new("reminders", "Reminders", "Selvaren reminders you chose", 3);
    public const float CheckEvery = 5f;

    private const string DrinksId = PrefKeys.Int.ReminderDrinksId, DrinksAt = PrefKeys.Text.ReminderDrinksAt;
    private const string MilestoneId = PrefKeys.Int.ReminderMilestoneId, MilestoneAt = PrefKeys.Text.ReminderMilestoneAt;

    private bool active;
    private float sinceCheck;

    public static void Place(Runtime runtime) => runtime.CreatePersistentObject("Reminders").AddComponent<ReminderKeeper>();

    /// <summary>The keeper of this run, told when a choice or the quit day changes.</summary>
    public static void Changed(Runtime runtime) => runtime.FindByType<ReminderKeeper>(includeHidden: true)?.Check();

    public override void Start() => Check();

    public override void Update(float deltaTime)
    {
        if (!active) return;
        sinceCheck += deltaTime;
        if (sinceCheck < CheckEvery) return;
        sinceCheck = 0;
        Check();
    }

    public void Check()
    {
        var settings = ReminderSettings.Read(Prefs);
        var held = Prefs.HasKey(DrinksId) || Prefs.HasKey(MilestoneId);
        active = settings.Any || held;
        if (!active) return;
        var now = Platform.Clock.UtcNow;
        var zone = LocalZone.Of(Runtime);
        Keep(DrinksId, DrinksAt, ReminderPlan.Drinks(settings, now, zone), now);
        var profile = settings.Milestones ? SmokingProfileStore.Read(Platform.Files, Platform.Log) : null;
        Keep(MilestoneId, MilestoneAt, ReminderPlan.Milestone(settings, profile, now, zone), now);
        active = settings.Any;
    }

    private void Keep(string idKey, string atKey, PlannedReminder? wanted, DateTime now)
    {
        var n = Platform.Notifications;
        var id = Prefs.GetInt(idKey);
        var scheduled = id != 0 && n.Status(id) == NotificationStatus.Scheduled;
        long.TryParse(Prefs.GetString(atKey), NumberStyles.Integer, CultureInfo.InvariantCulture, out var atTicks);
        // One that fell due is left to the service to show, this frame or at start.
        if (scheduled && atTicks <= now.Ticks) return;
        if (scheduled && wanted is not null && wanted.AtUtc.Ticks == atTicks) return;
        if (scheduled) n.Cancel(id);
        if (wanted is null)
        {
            if (Prefs.HasKey(idKey)) Prefs.WriteTogether(b => b.DeleteKey(idKey).DeleteKey(atKey));
            return;
        }
        n.RegisterChannel(Channel);
        var next = n.Schedule(Channel.Id, wanted.Title, wanted.Text, wanted.AtUtc);
        Prefs.WriteTogether(b => b.SetInt(idKey, next).SetString(atKey, wanted.AtUtc.Ticks.ToString(CultureInfo.InvariantCulture)));
        Log($"reminder scheduled for {wanted.AtUtc:O}: {wanted.Title}");
    }
}
