using System.Globalization;
using Selvaren.App.Core;
using Selvaren.App.World;
using Selvaren.Engine;
using Selvaren.Platform;

namespace Selvaren.App.Risk;

/// <summary>The control that asks for a notification when the CT scanner is ready.</summary>
public sealed class androidiosNotification : GazeTarget
{
    public static readonly NotificationChannel Channel = new("channel_id", "Default Channel", "Selvaren CT Scan notifications", 3);
    public const string Title = "Selvaren Alert";
    public const string Text = "The technician is ready to conduct your CT scan. Please go back to Selvaren when you are ready. Good luck";

    public Label? btnText;
    public SceneObject? hidebutton;

    public androidiosNotification() : base(GazeDwell.Repeating(3)) { }

    public override void Start()
    {
        if (Prefs.GetInt(PrefKeys.Int.NotificationSent) != 1) return;
        if (btnText is not null) btnText.text = "Notification Set";
        hidebutton?.SetActive(false);
    }

    protected override void Act() => sendNotification();

    public void sendNotification()
    {
        var n = Platform.Notifications;
        n.CancelAllDisplayed();
        n.RegisterChannel(Channel);
        var fireAt = Platform.Clock.UtcNow.AddMinutes(Prefs.GetInt(PrefKeys.Int.DelayNotification));
        n.Schedule(Channel.Id, Title, Text, fireAt);
        var second = n.Schedule(Channel.Id, Title, Text, fireAt);
        if (n.Status(second) == NotificationStatus.Scheduled)
        {
            n.CancelAll();
            n.Schedule(Channel.Id, Title, Text, fireAt);
        }
        // Cancelling everything above also took the person's own reminders: they are scheduled again at once.
        Reminders.ReminderKeeper.Changed(Runtime);
        if (btnText is not null) btnText.text = "Notification set";
        Prefs.SetInt(PrefKeys.Int.NotificationSent, 1);
    }
}

/// <summary>Works out the time left to the CT appointment and logs it.</summary>
public sealed class CTscancountdown : Component
{
    public override void Start() => countdown();

    public void countdown()
    {
        if (!CtDateCode.TryDecode(Prefs.GetString(PrefKeys.Text.CTstartpoint), out var appointment)) return;
        Log($"CT scan in {appointment - Platform.Clock.UtcNow}");
    }
}

/// <summary>
/// The live countdown on the CT wait panel, moved once a second. When the appointment arrives it asks
/// the wait panel to show that the scanner is ready.
/// </summary>
public sealed class countdowntimer : Component
{
    public Label? displayTime;
    /// <summary>Seconds shown when there is no appointment yet.</summary>
    public float startTime = 30;
    public setCTdate? waitPanel;
    // The first frame ticks again: the hub may fix the appointment after this component has started.
    private float sinceTick = 1f;
    private bool wasWaiting;

    public override void Start()
    {
        waitPanel ??= FindByType<setCTdate>(includeHidden: true);
        Tick();
    }

    public override void Update(float deltaTime)
    {
        sinceTick += deltaTime;
        if (sinceTick < 1f) return;
        sinceTick -= MathF.Floor(sinceTick);
        Tick();
    }

    private void Tick()
    {
        var left = CtDateCode.TryDecode(Prefs.GetString(PrefKeys.Text.CTstartpoint), out var appointment)
            ? appointment - Platform.Clock.UtcNow
            : TimeSpan.FromSeconds(startTime);
        var waiting = left >= TimeSpan.Zero;
        if (wasWaiting && !waiting) waitPanel?.setScene();
        wasWaiting = waiting;
        if (displayTime is null) return;
        var text = Display(left);
        if (displayTime.text != text) displayTime.text = text;
    }

    /// <summary>Days, then hh:mm:ss of the rest; "Ready now" once it has passed.</summary>
    public static string Display(TimeSpan left)
    {
        if (left < TimeSpan.Zero) return "Ready now";
        var clock = left.ToString("hh':'mm':'ss", CultureInfo.InvariantCulture);
        return left.Days switch { 0 => $"Time left: {clock}", 1 => $"Time left: 1 day {clock}", _ => $"Time left: {left.Days} days {clock}" };
    }
}
