using Selvaren.App.Core;
using Selvaren.App.Risk;
using Selvaren.Engine;
using Selvaren.Testing;

namespace Selvaren.Journeys;

/// <summary>
/// The smoking road as a person takes it from the dashboard: the consultation, the health check, the x-ray,
/// the doctor's film, the wait for the CT scan and its result; the real scenes against the real backend.
/// </summary>
public sealed class SmokingRoadJourneyTests : LoopbackJourney
{
    private static TestWorld Settle(TestWorld w) => w.Step().StepUntil(() => w.Runtime.Tasks.Count == 0, "the requests to finish");

    private static void WatchToTheEndAndSkipTheTip(TestWorld w, string film)
    {
        Assert.True(w.Shown("FilmScreen"));
        var player = w.Video.Playing!;
        Assert.EndsWith(film, player.Url);
        player.Prepare(10);
        player.Time = 10;
        player.End();
        w.Step();
        Assert.True(w.Shown("TipBoard"));
        w.LookAt("TipOptionSkip").StepSeconds(3.1f).LookAway().Step();
    }

    [Fact]
    public void From_the_dashboard_through_the_consultation_and_the_hospital_to_the_ct_result()
    {
        var clock = new ManualClock(DateTime.UtcNow) { PerReading = TimeSpan.FromMilliseconds(1) };
        using var w = TestWorld.WithAppScenes(dataDir: Path.Combine(dir, "phone"), clock: clock,
            settings: new AppSettings { backendBaseUrl = address, developmentBaseUrl = address }, handler: new HttpClientHandler());
        w.Load("start").Step();
        if (w.SceneName != "dashboard") w.Press("ToDashboard").StepUntilScene("dashboard");
        RegisterOnScreen(w.Step(), "roadsmoker", "correct horse", "1975", "Robin", "Road", "robin@example.org");
        w.Press("ToDashboard").StepUntilScene("dashboard").Step();
        w.Prefs.SetInt("SwitchtoVR", 0);

        // Nothing is answered yet: the smoking screen says so and offers the consultation, not the health check.
        w.Press("ToSmoking").StepUntilScene("habits1db");
        Settle(w);
        Assert.Equal(ConsultationState.NotYetTitle, w.Text("Title"));
        Assert.False(w.Shown("ToHospital"));
        w.Press("StartConsultation").StepUntilScene("habitsdb");
        Settle(w);

        // Thirty a day for twenty years, no attempts, no NRT, the first within 30 minutes: 31 of 35 points.
        w.Get<Slider>("cigsperday").Value = 30;
        w.Get<Slider>("yearsSmoked").Value = 20;
        w.SetToggle("undecided", true).SetToggle("NRTno", true).SetToggle("TTFCunder", true);
        w.Press("Submit");
        Settle(w);
        w.Press("Next").StepUntilScene("habits1db");
        Settle(w);
        Assert.Equal(ConsultationState.SavedTitle, w.Text("Title"));
        Assert.True(w.Shown("ToHospital"));

        // Finish lands at the hospital's welcome, where the door is now open.
        w.Press("ToHospital").StepUntilScene("everything");
        Settle(w);
        Assert.True(w.Shown("welcome"));
        Assert.Equal(SetPanelHealthCheck.Unlocked, w.Text("welcomeBoardText"));
        w.StepUntil(() => w.Text("welcomeRisk") == "89", "the risk from the consultation");

        // In through the door to the x-ray, which shows what the doctor's film will be about.
        w.LookAt("HealthCheckDoor").StepSeconds(3.1f).LookAway().Step();
        Assert.True(w.Shown("xrayresults"));
        Assert.Equal("targethospital1", w.Object("Player").Transform.Parent?.Object.Name);
        var doctor = w.Get<DynamicLoadVideo1>("xrayNext");
        var bad = doctor.ChoosesBad;
        Assert.Equal(bad, w.Shown("xrayShadows"));
        Assert.Equal(bad ? XrayResult.Shadows : XrayResult.Clear, w.Text("xrayresultsBoardText"));

        // The doctor's film, then on to the wait for the CT scan.
        w.LookAt("xrayNext").StepSeconds(3.1f).LookAway().Step();
        WatchToTheEndAndSkipTheTip(w, bad ? "smoking-bad.mp4" : "smoking-good.mp4");
        Assert.True(w.Shown("stopgoctscan"));
        Assert.Equal("waitingtgt", w.Object("Player").Transform.Parent?.Object.Name);
        Assert.StartsWith("You will be able to go for your CT Scan in: 02 days", w.Text("stopgoctscanBoardText"));

        // Fifty hours on, the square's hospital sign goes back to the wait, where the scanner is now ready.
        clock.Advance(TimeSpan.FromMinutes(3001));
        w.Load("dashboard").Step().Press("EnterWorld").StepUntilScene("everything");
        Settle(w);
        if (w.Shown("TrainingLevel")) w.LookAt("SignTrainingToSquare").StepSeconds(5.1f).LookAway().Step();
        Assert.True(w.Shown("Main"));
        w.LookAt("SignHospitalSmoking").StepSeconds(5.1f).LookAway().Step();
        Assert.True(w.Shown("stopgoctscan"));
        Assert.Equal(setCTdate.Ready, w.Text("stopgoctscanBoardText"));
        Assert.Equal("targethospital2", w.Object("Player").Transform.Parent?.Object.Name);
        Assert.True(w.Shown("ctFilm"));
        var scan = w.Get<DynamicLoadVideo1>("ctFilm");
        var badScan = scan.ChoosesBad;
        w.LookAt("ctFilm").StepSeconds(3.1f).LookAway().Step();
        WatchToTheEndAndSkipTheTip(w, badScan ? "ct-results-bad.mp4" : "ct-results-good.mp4");
        Assert.True(w.Shown("CTresults"));
        Assert.Equal("targethospital3", w.Object("Player").Transform.Parent?.Object.Name);
        Assert.Equal(badScan ? CtResultBoard.Bad : CtResultBoard.Good, w.Text("CTresultsBoardText"));

        // The other path is the other film, and seeing it leaves the person's own result as it was.
        w.LookAt("ctDifferentPath").StepSeconds(3.1f).LookAway().Step();
        WatchToTheEndAndSkipTheTip(w, badScan ? "ct-results-good.mp4" : "ct-results-bad.mp4");
        Assert.True(w.Shown("CTresults"));
        Assert.Equal(badScan ? CtResultBoard.Bad : CtResultBoard.Good, w.Text("CTresultsBoardText"));

        // "Watch your results in 360" plays the person's own result, and the film's end comes back here.
        w.LookAt("ct360").StepSeconds(3.1f).LookAway().StepUntilScene("stream360").Step();
        var sphere = w.Video.Playing!;
        Assert.EndsWith(badScan ? "ct-results-bad.mp4" : "ct-results-good.mp4", sphere.Url);
        sphere.Prepare(10);
        sphere.End();
        w.StepUntilScene("everything");
        Settle(w);
        Assert.True(w.Shown("CTresults"));

        // Back in the square, the film theatre's sign opens the theatre to choose a film; nothing replays.
        w.LookAt("CTresultsBack").StepSeconds(5.1f).LookAway().Step();
        Assert.True(w.Shown("Main"));
        var played = w.Video.Players.Sum(p => p.Played.Count);
        w.LookAt("SignFilms").StepSeconds(5.1f).LookAway().Step();
        Assert.True(w.Shown("TheatreChoice"));
        Assert.Equal("targetfilm", w.Object("Player").Transform.Parent?.Object.Name);
        Assert.Equal(played, w.Video.Players.Sum(p => p.Played.Count));
        w.LookAt("TheatreFilm1").StepSeconds(3.1f).LookAway().Step();
        Assert.EndsWith("theatre-breathing.mp4", w.Video.Playing!.Url);
        Assert.False(w.Shown("TheatreChoice"));
    }
}
