/*
 * Drives the quit-day screen and the reminders through whole days of use, and checks the texts,
 * banners and stored times a person would end up with. Each test has its own manual clock and
 * temporary data folder, and Open starts a fresh world on both, so closing one world and opening
 * another behaves like restarting the app with its saved data. Times are written as Berlin wall
 * times, which Local turns into UTC, and the clock moves by the difference between such an instant
 * and its present reading. Moving it while no world is open stands for time with the app closed.
 */
using Selvaren.App.Core;
using Selvaren.App.Reminders;
using Selvaren.App.Risk;
using Selvaren.Engine;
using Selvaren.Testing;

namespace Selvaren.App.Tests.Risk;

/// <summary>
/// The progress screen and the reminders as a person meets them, on a clock the test moves, in Berlin,
/// where the clocks go forward at 02:00 on 29 March 2026.
/// </summary>
public sealed class QuitTimelineTests : IDisposable
{
    private static readonly TimeZoneInfo Berlin = TimeZoneInfo.FindSystemTimeZoneById("Europe/Berlin");
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the GUID gives each test its own
    /// folder, shared by the worlds it opens one after another.
    /// </summary>
    private readonly string data = Path.Combine(Path.GetTempPath(), "selvaren-quit-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Starts at 10:00 in Berlin, 09:00 UTC, while winter time still holds.
    /// </summary>
    private readonly ManualClock clock = new(Local(3, 27, 10));

    /// <summary>
    /// The offset follows the date: Local(3, 27, 10) is 09:00 UTC, one hour behind, but Local(3,
    /// 30, 23) is 21:00 UTC, two hours behind. Expected times built with it therefore already allow
    /// for the clock change.
    /// </summary>
    private static DateTime Local(int month, int day, int hour, int minute = 0) =>
        LocalClock.ToUtc(new DateTime(2026, month, day, hour, minute, 0), Berlin);

    /// <summary>The app opened on the same data folder, as after closing and starting it again.</summary>
    private TestWorld Open(string scene = "dashboard")
    {
        var w = TestWorld.WithAppScenes(dataDir: data, clock: clock);
        // The zone is registered before the scene loads, so that the screens work out days and
        // times in Berlin, not in the zone of the machine running the tests.
        w.Runtime.Register(new LocalZone(Berlin));
        return w.Load(scene).Step(2);
    }

    /// <summary>
    /// Moves the clock first and then runs the app for a little over a second, so the texts read
    /// afterwards were made with the new time.
    /// </summary>
    private void Pass(TimeSpan by, TestWorld w)
    {
        clock.Advance(by);
        w.StepSeconds(1.1f);
    }

    public void Dispose()
    {
        // A folder that was never created is accepted here; another failure to delete it would
        // still surface.
        try { Directory.Delete(data, recursive: true); } catch (DirectoryNotFoundException) { }
    }

    /// <summary>
    /// One continuous story: each step starts from the state the last one left, so steps can't be
    /// reordered or removed without changing the numbers further down.
    /// </summary>
    [Fact]
    public void Plan_count_down_across_the_clock_change_quit_on_the_day_then_a_slip()
    {
        using var w = Open();
        w.Platform.Files.WriteText(habit1.File, "{\"JSONcigsPerDay\":12}");
        w.Press("ToQuitProgress").StepUntilScene("quitprogress").Step(2);
        Assert.Equal(QuitProgressText.NoDay, w.Text("Headline"));
        Assert.False(w.Shown("Progress"));

        // The picker stands on today, 27 March, which a plan refuses. Five presses on Later then
        // take it to 1 April.
        w.Press("PlanOnDay").Step();
        Assert.Equal(QuitDatePicker.PlanNeedsLaterDay, w.Text("QuitDayOutcome"));
        for (var i = 0; i < 5; i++) w.Press("QuitDayLater");
        w.Step().Press("PlanOnDay").Step();
        Assert.EndsWith("5 days from now.", w.Text("QuitDayOutcome"));
        Assert.Equal("5 days to your quit day", w.Text("Headline"));

        // Both sides are UTC instants, so the jump is the real time between them, one hour less
        // than the wall clocks suggest. At 23:30 the quit day is half an hour off but already
        // counts as tomorrow, so the countdown goes by calendar days, not by 24-hour spans.
        Pass(Local(3, 31, 23, 30) - clock.UtcNow, w);
        Assert.Equal("Your quit day is tomorrow", w.Text("Headline"));
        Pass(Local(4, 1, 8) - clock.UtcNow, w);
        Assert.Equal("Today is your quit day", w.Text("Headline"));

        // The picker shows the plan day, today: stopping on it starts the count now.
        w.Press("StoppedOnDay").Step();
        Assert.Equal("Smoke-free today", w.Text("Headline"));
        Assert.True(w.Shown("Progress"));
        Assert.StartsWith("20 minutes (Next, today, 08:20)", w.Text("Timeline"));

        // Two days at the 12 a day from the file make 24 cigarettes.
        Pass(TimeSpan.FromDays(2), w);
        Assert.Equal("2 days smoke-free", w.Text("Headline"));
        Assert.Equal("24 cigarettes not smoked", w.Text("Cigarettes"));
        Assert.Equal(QuitProgressText.NoPrice, w.Text("Money"));
        // A price that can't be read gives an error and leaves the money line as it was, without a
        // price.
        w.Type("PackPrice", "a tenner").Press("SavePack").Step(2);
        Assert.Equal(QuitProgressScreen.BadPrice, w.Text("PackOutcome"));
        Assert.Equal(QuitProgressText.NoPrice, w.Text("Money"));
        // A pack of 20 at 9.40 is 0.47 a cigarette, and 24 of them make 11.28.
        w.Type("PackPrice", "9.40").Press("SavePack").Step(2);
        Assert.StartsWith("Saved: a pack of 20 costs", w.Text("PackOutcome"));
        Assert.StartsWith("11.28 saved", w.Text("Money"));

        // A slip asks how many first; cancelling records nothing.
        w.Press("Slip").Step();
        Assert.True(w.Shown("SlipAsk"));
        w.Press("SlipCancel").Step();
        Assert.False(w.Shown("SlipAsk"));
        // A second press on Slip closes the question again, just as Cancel does, and the days stay
        // as they were.
        w.Press("Slip").Press("Slip").Step();
        Assert.False(w.Shown("SlipAsk"));
        Assert.Equal("2 days smoke-free", w.Text("Headline"));
        w.Press("Slip").Step();
        w.Get<Slider>("SlipCount").Value = 2;
        w.Press("SlipConfirm").Step();
        Assert.Equal(QuitSlip.Recorded(2), w.Text("SlipOutcome"));
        Assert.Equal(QuitProgressText.StartingAgain, w.Text("Headline"));
        // The two cigarettes come off the 24, so a slip restarts the smoke-free time but keeps
        // what was gained before it.
        Assert.Equal("22 cigarettes not smoked", w.Text("Cigarettes"));
        Assert.StartsWith("Since your last slip, ", w.Text("Since"));

        // Undo puts everything back as it was; then the slip is recorded again.
        w.Press("SlipUndo").Step();
        Assert.Equal((QuitSlip.SlipUndone, "2 days smoke-free", "24 cigarettes not smoked"), (w.Text("SlipOutcome"), w.Text("Headline"), w.Text("Cigarettes")));
        Assert.False(w.Shown("SlipUndo"));
        w.Press("Slip").Step();
        w.Get<Slider>("SlipCount").Value = 2;
        w.Press("SlipConfirm").Step();

        // What was saved is the profile's: it is there the next time the app opens.
        w.Dispose();
        using var again = Open("quitprogress");
        Assert.Equal(QuitProgressText.StartingAgain, again.Text("Headline"));
        // 22 cigarettes at 0.47 each are 10.34, which needs the price, the slip and the quit day
        // to have been read back from the folder.
        Assert.StartsWith("10.34 saved", again.Text("Money"));

        // A new quit day keeps the gains in view: today, and then a plan for a later day.
        again.Press("QuitDayLater").Press("QuitDayLater").Step().Press("StoppedOnDay").Step();
        Assert.Equal(("Smoke-free today", "22 cigarettes not smoked"), (again.Text("Headline"), again.Text("Cigarettes")));
        again.Press("QuitDayLater").Step().Press("PlanOnDay").Step();
        Assert.Equal("Your quit day is tomorrow", again.Text("Headline"));
        Assert.Equal("22 cigarettes not smoked so far. Each day without smoking will be 12 cigarettes not smoked.", again.Text("Cigarettes"));
        Assert.EndsWith("10.34 saved so far", again.Text("Money"));
    }

    /// <summary>
    /// Stopping at 22:00 winter time puts the twelve-hour mark at 10:00 winter time, which the
    /// clocks show as 11:00. Each using block is one run of the app, and the clock moves between
    /// them.
    /// </summary>
    [Fact]
    public void A_milestone_across_the_night_the_clocks_go_forward_is_reached_after_twelve_real_hours_and_noticed_once()
    {
        clock.Advance(Local(3, 28, 22) - clock.UtcNow);
        using (var w = Open("profile"))
        {
            w.SetToggle("MilestoneReminder", true).Step();
            Assert.StartsWith("Milestone notices on: they start once you tell us", w.Text("RemindersOutcome"));
            w.Load("quitprogress").Step(2).Press("StoppedOnDay").Step(2);
            Assert.Contains("20 minutes (Next", w.Text("Timeline"));
            Pass(TimeSpan.FromMinutes(21), w);
            Assert.Contains("20 minutes (Reached)", w.Text("Timeline"));
            // Running slightly longer than CheckEvery makes sure that one reminder check falls
            // inside the stretch.
            w.StepSeconds(ReminderKeeper.CheckEvery + 0.1f);
            Assert.Equal("20 minutes smoke-free. " + QuitMilestones.All[0].Text + " See your progress in Selvaren.", w.Platform.Banner.Current?.Text);
            w.StepSeconds(ReminderKeeper.CheckEvery + 0.1f);
            Assert.Contains("12 hours (Next, tomorrow, 11:00)", w.Text("Timeline"));
        }

        // Closed overnight; at 10:59 summer time only 11 hours 59 minutes have passed.
        clock.Advance(Local(3, 29, 10, 59) - clock.UtcNow);
        using (var w = Open("quitprogress"))
        {
            Assert.Contains("12 hours (Next", w.Text("Timeline"));
            Assert.Null(w.Platform.Banner.Current);
        }
        // Now 11:29, past the mark. The notice is up after the two steps in Open, without waiting
        // for a full check period.
        clock.Advance(TimeSpan.FromMinutes(30));
        using (var w = Open("quitprogress"))
        {
            Assert.Contains("12 hours (Reached)", w.Text("Timeline"));
            Assert.Equal(ReminderPlan.MilestoneTitle, w.Platform.Banner.Current?.Title);
            Assert.StartsWith("12 hours smoke-free.", w.Platform.Banner.Current?.Text);
            w.StepSeconds(ReminderKeeper.CheckEvery + 0.1f);
        }
        using (var w = Open())
        {
            Assert.Null(w.Platform.Banner.Current);
            // The next mark is 48 real hours after 22:00 on 28 March, so the wall clock shows
            // 23:00 on the 30th. It is stored as UTC ticks in a string.
            Assert.Equal(Local(3, 30, 23).Ticks.ToString(), w.Prefs.GetString(PrefKeys.Text.ReminderMilestoneAt));
        }
    }

    [Fact]
    public void The_drinks_reminder_comes_at_the_chosen_time_when_the_app_was_closed_once_and_then_the_next_day()
    {
        clock.Advance(Local(3, 28, 12) - clock.UtcNow);
        using (var w = Open("profile"))
        {
            Assert.Equal(ReminderChoices.AllOff, w.Text("RemindersOutcome"));
            // With the reminders off, a check must not schedule anything, so no notification id is
            // stored.
            w.StepSeconds(ReminderKeeper.CheckEvery + 0.1f);
            Assert.False(w.Prefs.HasKey(PrefKeys.Int.ReminderDrinksId));

            w.SetToggle("DrinksReminder", true);
            // Any minute of the day, not only the quarter hours.
            w.Get<Slider>("DrinksReminderSlider").Value = 20;
            w.Get<Slider>("DrinksReminderMinute").Value = 7;
            w.Step();
            Assert.Contains("20:07", w.Text("DrinksReminderTime"));
            Assert.Equal("Drinks reminder on: the next comes today, 20:07.", w.Text("RemindersOutcome"));
        }

        // The app was closed at 20:07, so the reminder is overdue when it opens at 21:00 and shows
        // at once.
        clock.Advance(Local(3, 28, 21) - clock.UtcNow);
        using (var w = Open())
        {
            Assert.Equal(ReminderPlan.DrinksText, w.Platform.Banner.Current?.Text);
            w.StepSeconds(ReminderKeeper.CheckEvery + 0.1f);
            // The next is at 20:07 again, although the day between has only 23 hours.
            Assert.Equal(Local(3, 29, 20, 7).Ticks.ToString(), w.Prefs.GetString(PrefKeys.Text.ReminderDrinksAt));
        }
        using (var w = Open())
            Assert.Null(w.Platform.Banner.Current);

        using (var w = Open("profile"))
        {
            // The id is read before the toggle goes off, because switching off also deletes the
            // stored key, and the id is still needed to ask for the status.
            var id = w.Prefs.GetInt(PrefKeys.Int.ReminderDrinksId);
            Assert.Equal(Selvaren.Platform.NotificationStatus.Scheduled, w.Platform.Notifications.Status(id));
            w.SetToggle("DrinksReminder", false).Step();
            Assert.Equal(ReminderChoices.AllOff, w.Text("RemindersOutcome"));
            Assert.Equal(Selvaren.Platform.NotificationStatus.Unknown, w.Platform.Notifications.Status(id));
            Assert.False(w.Prefs.HasKey(PrefKeys.Int.ReminderDrinksId));
        }
    }
}
