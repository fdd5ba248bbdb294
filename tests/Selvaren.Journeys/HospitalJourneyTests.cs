using Selvaren.App.Core;
using Selvaren.App.Risk;
using Selvaren.App.World;
using Selvaren.Engine;
using Selvaren.Testing;

namespace Selvaren.Journeys;

/// <summary>The smoking road through the hospital, on the real scenes against the real backend on loopback.</summary>
public sealed class HospitalJourneyTests : LoopbackJourney
{
    private static void Settle(TestWorld w) => w.Step().StepUntil(() => w.Runtime.Tasks.Count == 0, "the requests to finish");

    [Fact]
    public void Consultation_risk_outcome_film_ct_wait_and_the_scanner()
    {
        var clock = new ManualClock(DateTime.UtcNow) { PerReading = TimeSpan.FromMilliseconds(1) };
        using var w = TestWorld.WithAppScenes(dataDir: Path.Combine(dir, "phone"), clock: clock,
            settings: new AppSettings { backendBaseUrl = address, developmentBaseUrl = address }, handler: new HttpClientHandler());

        w.Load("start").Step();
        if (w.SceneName != "dashboard") w.Press("ToDashboard").StepUntilScene("dashboard");
        RegisterOnScreen(w.Step(), "smoker01", "correct horse", "1980", "Sam", "Reed", "sam@example.org");
        Assert.True(w.Prefs.GetInt("dbuserid") > 0);
        w.Prefs.SetInt("SwitchtoVR", 0);

        // From the main square to the hospital; the door asks for the consultation first.
        w.Prefs.SetInt("SkipLearningScreenInt", 1);
        w.Load("everything").Step();
        w.LookAt("SignHospitalSmoking").StepSeconds(5.1f);
        Assert.True(w.Shown("welcome"));
        Assert.Equal(SetPanelHealthCheck.ConsultFirstOnScreen, w.Text("welcomeBoardText"));
        w.LookAt("HealthCheckDoor").StepSeconds(3.1f).StepUntilScene("habitsdb").Step();

        // Twenty a day for twelve years, three attempts, no NRT, the first within 30 minutes: 26 of 35 points.
        Settle(w);
        w.Get<Slider>("cigsperday").Value = 20;
        w.Get<Slider>("yearsSmoked").Value = 12;
        w.Get<Slider>("previousAttempts").Value = 3;
        w.SetToggle("prequit", true).SetToggle("NRTno", true).SetToggle("TTFCunder", true);
        w.Press("Submit");
        Settle(w);
        Assert.Equal("Thank you, your answers are saved.", w.Text("Confirmation"));
        w.Press("Next").StepUntilScene("habits1db");
        Settle(w);
        w.Press("ToHospital").StepUntilScene("everything").Step();

        // Back at the hospital, past the door: the x-ray results, with the percentage worked out from the records.
        Assert.True(w.Shown("xrayresults"));
        w.StepUntil(() => w.Prefs.GetFloat("JCP") == 74f, "JCP from the consultation");
        Assert.Equal("74", w.Text("welcomeRisk"));

        w.Load("profile");
        Settle(w);
        Assert.Equal("74", w.Text("JCtext"));
        Assert.Contains("26 of 35 points: a smoking risk score of 74 %", w.Text("RiskBreakdown"));

        // The outcome sign goes by JCP and its own random number.
        w.Prefs.SetString("nextscene", "hospital");
        w.Load("everything").Step();
        var sign = w.Get<DynamicLoadVideo1>("xrayNext");
        var bad = OutcomeDraw.ChoosesBad(74f, sign.randomInt, 4.5f);
        w.LookAt("xrayNext").StepSeconds(3.1f);
        Assert.True(w.Shown("films"));
        Assert.Equal(bad ? sign.VideoUrlLinkBad : sign.VideoUrlLinkGood, w.Prefs.GetString("VideoUrl"));

        // After the film the hub takes the user on to the CT wait, which counts down.
        w.LookAway().Find<showhide3d>().ResetScene();
        w.Step();
        Assert.True(w.Shown("stopgoctscan"));
        Assert.Equal("waitingtgt", w.Object("Player").Transform.Parent?.Object.Name);
        Assert.Equal(2999, w.Prefs.GetInt("delaynotification"));
        var shown = w.Text("stopgoctscanTimer");
        clock.Advance(TimeSpan.FromSeconds(1));
        w.StepSeconds(1.05f);
        Assert.NotEqual(shown, w.Text("stopgoctscanTimer"));

        // At the appointment the router sends the user to the scanner.
        clock.Advance(TimeSpan.FromMinutes(3001));
        w.Prefs.SetString("nextscene", "hospital");
        w.Load("dashboard").Step().Load("everything").Step();
        Assert.Equal("targethospital2", w.Object("Player").Transform.Parent?.Object.Name);
        Assert.Equal(setCTdate.Ready, w.Text("stopgoctscanBoardText"));
    }
}
