/*
 * Follows the CT appointment from the first hospital visit at stage 2, which stores it in
 * CTstartpoint 3000 minutes ahead, through later visits, the running countdown and the
 * notification asked for at ctNotify. AtTheWait makes that first visit; tests then advance a
 * ManualClock and load the scene again or step frames. The whole minutes left are kept in
 * delaynotification, and the notification is due that many minutes on. Recorder sits between the
 * app and its notifications to note the calls in order.
 */
using Selvaren.App.Core;
using Selvaren.App.Reminders;
using Selvaren.App.Risk;
using Selvaren.App.Tests.World;
using Selvaren.Platform;
using Selvaren.Testing;

namespace Selvaren.App.Tests.Risk;

/// <summary>The CT wait against a clock the test moves, and the notification it can ask for.</summary>
public class CtScanWaitTests
{
    /// <summary>
    /// Loading everything at stage 2 fixes the appointment, so time added to the clock after this
    /// returns is waiting time. Giving the same data folder to a later world carries the
    /// preferences over, and wrap lets a test put its own INotifications around the real one.
    /// </summary>
    private static TestWorld AtTheWait(ManualClock clock, string? data = null, Func<INotifications, INotifications>? wrap = null)
    {
        var w = TestWorld.WithAppScenes(dataDir: data, clock: clock, notifications: wrap);
        HubRoutingTests.Write(w.Prefs, "nextscene=hospital;behaviour=smoking;stage=2;habitsdone=1");
        w.Load("everything").Step();
        return w;
    }

    /// <summary>
    /// The appointment is 3000 minutes ahead, or 2 days 2 hours. A moment later 2999 whole minutes
    /// are left, shown as 2 days 1 hour. At 30 seconds before it 0 minutes are left but the wait
    /// still holds, and a minute past it the delay is -1 and the camera moves on.
    /// </summary>
    [Theory]
    [InlineData(0, 2999, "02 days and 01 hours", "waitingtgt")]
    [InlineData(3000 * 60 - 30, 0, "00 days and 00 hours", "waitingtgt")]
    [InlineData(3001 * 60, -1, null, "targethospital2")]
    public void Each_visit_shows_the_time_left_to_the_appointment_fixed_at_the_first(int secondsLater, int delay, string? waiting, string camera)
    {
        // A moment passes between fixing the appointment and reading the time, as it does on a real clock.
        var clock = new ManualClock { PerReading = TimeSpan.FromMilliseconds(1) };
        using var w = AtTheWait(clock);
        var appointment = w.Prefs.GetString("CTstartpoint");

        clock.Advance(TimeSpan.FromSeconds(secondsLater));
        HubRoutingTests.Write(w.Prefs, "nextscene=hospital;stage=2");
        w.Load("everything").Step();

        // A later visit must not start the wait over, or the appointment would move away each
        // time.
        Assert.Equal(appointment, w.Prefs.GetString("CTstartpoint"));
        Assert.Equal(delay, w.Prefs.GetInt("delaynotification"));
        Assert.Equal(camera, HubRoutingTests.CameraParent(w));
        var text = w.Text("stopgoctscanBoardText");
        if (waiting is null)
        {
            Assert.Equal(setCTdate.Ready, text);
            Assert.True(w.Shown("ctFilm"));
            Assert.False(w.Shown("ctNotify"));
        }
        else
        {
            Assert.Contains($"You will be able to go for your CT Scan in: {waiting}.", text);
            Assert.True(w.Shown("ctNotify"));
            Assert.False(w.Shown("ctMovement"));
        }
    }

    // Both visits fall before the clocks go forward, the appointment after: the wait is in real hours, so ten
    // minutes on it is 49 h 50 min less a moment, not an hour more as the local clocks would say.
    [Fact]
    public void The_wait_is_counted_in_real_hours_across_the_night_the_clocks_go_forward()
    {
        var clock = new ManualClock(TestTimes.BeforeDstChange) { PerReading = TimeSpan.FromMilliseconds(1) };
        using var w = AtTheWait(clock);
        clock.Advance(TimeSpan.FromMinutes(10));
        HubRoutingTests.Write(w.Prefs, "nextscene=hospital;stage=2");
        w.Load("everything").Step();

        Assert.Contains("You will be able to go for your CT Scan in: 02 days and 01 hours.", w.Text("stopgoctscanBoardText"));
        // 3000 minutes less 10 is 2990, and the moment passed cuts that to 2989 whole minutes; an
        // extra hour would give 3049.
        Assert.Equal(49 * 60 + 49, w.Prefs.GetInt(PrefKeys.Int.DelayNotification));
    }

    [Fact]
    public void The_appointment_code_is_the_local_kind_over_utc_ticks_and_reads_back()
    {
        var when = new DateTime(2026, 3, 4, 11, 30, 0, DateTimeKind.Utc);
        var code = CtDateCode.Encode(when);
        // The top two bits hold the kind, 2 for local, and the other 62 the ticks. The cast
        // matters: with its top bit set the code is negative as a signed number, and a signed
        // shift would give -2.
        Assert.Equal(2UL, (ulong)code >> 62);
        Assert.Equal(when.Ticks, code & 0x3FFF_FFFF_FFFF_FFFF);
        // FromBinary takes the ticks of a local code as UTC and converts them to local time, so
        // ToUniversalTime is needed to get back to the starting time.
        Assert.Equal(DateTime.FromBinary(code).ToUniversalTime(), when);
        Assert.True(CtDateCode.TryDecode(CtDateCode.EncodeText(when), out var back));
        Assert.Equal(when, back);
        // Exponent notation and empty text are refused through the return value, without an
        // exception.
        Assert.False(CtDateCode.TryDecode("1.5E+18", out _));
        Assert.False(CtDateCode.TryDecode("", out _));
    }

    [Fact]
    public void The_countdown_moves_every_second_and_the_panel_turns_to_ready_at_the_appointment()
    {
        var clock = new ManualClock();
        using var w = AtTheWait(clock);
        Assert.Equal("Time left: 2 days 02:00:00", w.Text("stopgoctscanTimer"));

        clock.Advance(TimeSpan.FromSeconds(1));
        // Advance moves the clock that the countdown reads, while StepSeconds runs frames, a
        // little over a second so that the next refresh comes round. Both are needed to see the
        // text change.
        w.StepSeconds(1.05f);
        Assert.Equal("Time left: 2 days 01:59:59", w.Text("stopgoctscanTimer"));

        clock.Advance(TimeSpan.FromMinutes(3000));
        w.StepSeconds(1.05f);
        Assert.Equal("Ready now", w.Text("stopgoctscanTimer"));
        Assert.Equal(setCTdate.Ready, w.Text("stopgoctscanBoardText"));
        Assert.True(w.Shown("ctFilm"));
    }

    /// <summary>
    /// Notes each call except Poll and passes it on, so the app still works against real answers.
    /// Status asks first because its entry holds the result, and the O format keeps times exact to
    /// the tick.
    /// </summary>
    private sealed class Recorder(INotifications real) : INotifications
    {
        public List<string> Calls { get; } = new();
        public void RegisterChannel(NotificationChannel c) { Calls.Add($"channel {c.Id} {c.Name} {c.Importance}"); real.RegisterChannel(c); }
        public int Schedule(string ch, string title, string text, DateTime at) { Calls.Add($"schedule {ch} {title} {at:O}"); return real.Schedule(ch, title, text, at); }
        public NotificationStatus Status(int id) { var s = real.Status(id); Calls.Add($"status {s}"); return s; }
        public void CancelAllDisplayed() { Calls.Add("cancel shown"); real.CancelAllDisplayed(); }
        public void CancelAll() { Calls.Add("cancel all"); real.CancelAll(); }
        public void Cancel(int id) { Calls.Add($"cancel {id}"); real.Cancel(id); }
        public void Poll() => real.Poll();
    }

    [Fact]
    public void Asking_for_the_scanner_notification_keeps_the_reminders_the_person_chose()
    {
        var clock = new ManualClock();
        using var w = TestWorld.WithAppScenes(clock: clock);
        w.Prefs.SetInt(PrefKeys.Int.ReminderDrinks, 1);
        HubRoutingTests.Write(w.Prefs, "nextscene=hospital;behaviour=smoking;stage=2;habitsdone=1");
        w.Load("everything").Step();
        var before = w.Prefs.GetInt(PrefKeys.Int.ReminderDrinksId);
        Assert.Equal(NotificationStatus.Scheduled, w.Platform.Notifications.Status(before));

        w.LookAt("ctNotify").StepSeconds(3.1f);
        Assert.Equal(1, w.Prefs.GetInt(PrefKeys.Int.NotificationSent));
        // Asking for the scanner notification cancels all notifications, the drinks reminder
        // included, so the reminder has to be scheduled again. Its id is read anew because the new
        // schedule may have another one.
        var after = w.Prefs.GetInt(PrefKeys.Int.ReminderDrinksId);
        Assert.Equal(NotificationStatus.Scheduled, w.Platform.Notifications.Status(after));
        // The clock has not moved since the request, so planning from now gives the same time the
        // app stored, as UTC ticks in text.
        Assert.Equal(ReminderPlan.Drinks(ReminderSettings.Read(w.Prefs), clock.UtcNow, TimeZoneInfo.Local)!.AtUtc.Ticks.ToString(),
            w.Prefs.GetString(PrefKeys.Text.ReminderDrinksAt));
    }

    [Fact]
    public void Asking_for_the_notification_makes_the_calls_in_order_and_it_is_delivered_once_after_a_restart()
    {
        var clock = new ManualClock();
        var data = Path.Combine(Path.GetTempPath(), "selvaren-ct-" + Guid.NewGuid().ToString("N"));
        try
        {
            Recorder? recorder = null;
            using (var w = AtTheWait(clock, data, real => recorder = new Recorder(real)))
            {
                w.LookAt("ctNotify").StepSeconds(3.1f);
                var at = clock.UtcNow.AddMinutes(w.Prefs.GetInt("delaynotification")).ToString("O");
                // Two schedules are followed by a status of Scheduled, then by cancelling
                // everything and scheduling once more, which leaves a single scanner notification
                // pending.
                Assert.Equal(
                [
                    "cancel shown", "channel channel_id Default Channel 3", $"schedule channel_id Selvaren Alert {at}",
                    $"schedule channel_id Selvaren Alert {at}", "status Scheduled", "cancel all", $"schedule channel_id Selvaren Alert {at}",
                ], recorder!.Calls);
                Assert.Equal("Notification set", w.Text("ctNotifyTitle"));
                Assert.Equal(1, w.Prefs.GetInt("notificationsent"));
                w.LookAway().Step();
            }

            clock.Advance(TimeSpan.FromMinutes(3000)); // the app is closed meanwhile
            // New worlds on the same data folder act as restarts: this one shows the due
            // notification as a banner, and the next must not show it again.
            using (var w = TestWorld.WithAppScenes(dataDir: data, clock: clock))
            {
                w.Load("dashboard").Step(2);
                Assert.Equal(androidiosNotification.Text, w.Platform.Banner.Current?.Text);
            }
            using (var w = TestWorld.WithAppScenes(dataDir: data, clock: clock))
            {
                w.Load("dashboard").Step(2);
                Assert.Null(w.Platform.Banner.Current);
                HubRoutingTests.Write(w.Prefs, "nextscene=hospital;stage=2");
                w.Load("everything").Step();
                Assert.Equal("Notification Set", w.Text("ctNotifyTitle"));
                Assert.False(w.Shown("ctNotifySub"));
            }
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}
