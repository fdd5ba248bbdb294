/*
 * Takes the app through quitting smoking, one slip and a drinks reminder, then checks what
 * survives when app and backend both restart and what a second device is given. The test runs once
 * for each kind of backend store. Device opens the app on a folder of its own name, so the same
 * name carries on with what that device stored and a new name starts empty. The devices share one
 * manual clock, so advancing it moves time for all of them. Settle belongs after presses that send
 * requests, before their results are read.
 */
using Selvaren.App.Core;
using Selvaren.App.Reminders;
using Selvaren.App.Risk;
using Selvaren.Engine;
using Selvaren.Testing;

namespace Selvaren.Journeys;

/// <summary>Quitting, a slip and a reminder on the real scenes against the real backend, over a restart of both.</summary>
public sealed class QuitJourneyTests : IDisposable
{
    private static readonly TimeZoneInfo Berlin = TimeZoneInfo.FindSystemTimeZoneById("Europe/Berlin");
    private readonly string dir = Path.Combine(Path.GetTempPath(), "selvaren-quit-journey-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Starts at the real present because the backend is started without this clock, and the two
    /// have to agree on what today is.
    /// </summary>
    private readonly ManualClock clock = new(DateTime.UtcNow) { PerReading = TimeSpan.FromMilliseconds(1) };

    private TestWorld Device(string name, StoreBackend backend)
    {
        var w = TestWorld.WithAppScenes(dataDir: Path.Combine(dir, name), clock: clock,
            settings: new AppSettings { backendBaseUrl = backend.Address, developmentBaseUrl = backend.Address }, handler: new HttpClientHandler());
        // Registered before the first scene loads, so everything after it finds Berlin as the
        // local zone; the reminder time in the test is worked out in the same zone.
        w.Runtime.Register(new LocalZone(Berlin));
        w.Load("start").Step();
        if (w.SceneName != "dashboard") w.Press("ToDashboard").StepUntilScene("dashboard");
        return w.Step();
    }

    /// <summary>
    /// The step comes first so that a press just made can start its requests; without it the wait
    /// could end before there is anything to wait for.
    /// </summary>
    private static void Settle(TestWorld w) => w.Step().StepUntil(() => w.Runtime.Tasks.Count == 0 && w.Runtime.Status.Quiet, "the requests to finish");

    /// <summary>
    /// Takes the text before the first space, so "45 cigarettes" gives 45. A label that starts with
    /// anything but a plain whole number throws, and so does a thousands separator.
    /// </summary>
    private static int Count(string cigarettes) => int.Parse(cigarettes.Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);

    public void Dispose()
    {
        // A folder that is still in use or locked is left behind rather than failing the test.
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [Theory, MemberData(nameof(StoreBackend.Kinds), MemberType = typeof(StoreBackend))]
    public async Task Quit_three_days_ago_slip_today_a_reminder_after_a_restart_and_the_same_progress_on_a_second_device(string store)
    {
        await using var backend = await StoreBackend.StartAsync(store, Path.Combine(dir, "backend"));
        using (var w = Device("phone", backend))
        {
            LoopbackJourney.RegisterOnScreen(w, "quitter1", "correct horse", "1985", "Quinn", "Hart", "quinn@example.org");
            w.Press("ToDashboard").StepUntilScene("dashboard").Step();

            // The consultation: fifteen a day, and the quit day three days back.
            w.Press("ToSmoking").StepUntilScene("habits1db").Step();
            w.Press("StartConsultation").StepUntilScene("habitsdb");
            Settle(w);
            w.Get<Slider>("cigsperday").Value = 15;
            w.SetToggle("quitnow", true).SetToggle("NRTno", true).SetToggle("TTFCunder", true);
            w.Press("Submit");
            Settle(w);
            for (var i = 0; i < 3; i++) w.Press("QuitDayEarlier");
            w.Step().Press("StoppedOnDay");
            Settle(w);
            Assert.StartsWith("Saved: you stopped smoking on", w.Text("QuitDayOutcome"));

            w.Press("Back").StepUntilScene("dashboard").Step();
            w.Press("ToQuitProgress").StepUntilScene("quitprogress");
            Settle(w);
            Assert.Equal("3 days smoke-free", w.Text("Headline"));
            var notSmoked = w.Text("Cigarettes");
            // Three full days at fifteen make 45, and a fourth day not yet complete keeps the
            // count below 60.
            Assert.InRange(Count(notSmoked), 45, 59);
            w.Type("PackPrice", "10").Press("SavePack");
            Settle(w);
            w.Press("Slip").Step().Press("SlipConfirm");
            Settle(w);
            Assert.Equal(QuitProgressText.StartingAgain, w.Text("Headline"));
            // The slip may lower the count by one, or leave it level if the running time has added
            // one meanwhile.
            Assert.InRange(Count(w.Text("Cigarettes")), Count(notSmoked) - 1, Count(notSmoked));

            // A drinks reminder an hour and a quarter from now, to the minute.
            w.Press("Back").StepUntilScene("dashboard").Step().Press("ToProfile").StepUntilScene("profile");
            Settle(w);
            // 75 minutes lies within the three hours the clock is advanced later, so the reminder
            // has come due when the phone reopens. With a shorter advance there would be no banner
            // to find.
            var at = LocalClock.ToLocal(clock.UtcNow, Berlin).AddMinutes(75);
            w.SetToggle("DrinksReminder", true);
            w.Get<Slider>("DrinksReminderSlider").Value = at.Hour;
            w.Get<Slider>("DrinksReminderMinute").Value = at.Minute;
            w.Step();
            Assert.StartsWith("Drinks reminder on: the next comes", w.Text("RemindersOutcome"));
        }

        // Both closed; the backend starts again on its store, the app a few hours later.
        await backend.StartAgainAsync();
        clock.Advance(TimeSpan.FromHours(3));
        using (var w = Device("phone", backend))
            Assert.Equal(ReminderPlan.DrinksText, w.Platform.Banner.Current?.Text);
        // The same folder again: the launch before has already shown the reminder, so this one
        // must not repeat it.
        using (var w = Device("phone", backend))
            Assert.Null(w.Platform.Banner.Current);

        // A second device learns the quit day, the slip and the pack from the backend.
        using var tablet = Device("tablet", backend);
        tablet.Press("ToLogon").StepUntilScene("logon").Step();
        tablet.Type("UserName", "quitter1").Type("Password", "correct horse").Press("Submit").StepUntilScene("dashboard").Step();
        tablet.Press("ToQuitProgress").StepUntilScene("quitprogress");
        Settle(tablet);
        tablet.StepUntil(() => tablet.Text("Headline") == QuitProgressText.StartingAgain, "the progress from the backend");
        Assert.StartsWith("Since your last slip, ", tablet.Text("Since"));
        // Three hours at fifteen a day add 15 × 3 / 24 = 1.875 cigarettes, so this range sits
        // slightly above the phone's 45 to 59.
        Assert.InRange(Count(tablet.Text("Cigarettes")), 46, 62);
        // The price was typed on the phone and the tablet has its own folder, so a 10 in the
        // tablet's file came by way of the backend.
        Assert.Equal(10f, SmokingProfileStore.Read(tablet.Platform.Files, tablet.Platform.Log)!.JSONpackPrice);
    }
}
