/*
 * Follows a smoker from the smoking screen into the hospital visit in the everything scene and
 * back to the consultation form. The visit is steered by preferences: nextscene, behaviour and
 * stage choose the room, JCP is the risk percentage that decides between good and bad outcomes,
 * and VideoUrl holds the chosen film. Tests write these through HubRoutingTests.Write before
 * loading a scene, but JCP after it, because loading resets it while the consultation is not done.
 * JCP is set to 0 or 100 so that an outcome drawn by risk is certain.
 */
using Selvaren.App.Core;
using Selvaren.App.Risk;
using Selvaren.App.Tests.Ledger;
using Selvaren.App.Tests.Records;
using Selvaren.App.Tests.World;
using Selvaren.Testing;

namespace Selvaren.App.Tests.Risk;

/// <summary>The steps of the smoking road: the smoking screen, the outcome signs' paths and the way back into the visit.</summary>
public class SmokingRoadTests
{
    /// <summary>
    /// A complete consultation as id, amount and yes/no flag, for ids 16 to 25. The first six alone
    /// serve as an unfinished one.
    /// </summary>
    private static readonly (int, int, int)[] AllAnswers =
        [(16, 20, 0), (17, 1, 0), (18, 8, 0), (19, 0, 1), (20, 0, 0), (21, 0, 0), (22, 0, 0), (23, 0, 1), (24, 0, 1), (25, 0, 0)];

    /// <summary>
    /// Only the complete set opens the way to the hospital. No records, six of ten records and a
    /// failed request all keep it closed, but the failure has its own text so that it is not taken
    /// for missing answers.
    /// </summary>
    public static TheoryData<bool, string?, int, string, string, bool> SmokingScreen() => new()
    {
        // registered, habit records reply (null = none asked), status, title, text, the way to the health check shown
        { false, null, 200, ConsultationState.NotYetTitle, ConsultationState.RegisterText, false },
        { true, RecordWorld.Records(), 200, ConsultationState.NotYetTitle, ConsultationState.NotYetText, false },
        { true, RecordWorld.Records(AllAnswers[..6]), 200, ConsultationState.NotYetTitle, ConsultationState.NotYetText, false },
        { true, RecordWorld.Records(AllAnswers), 200, ConsultationState.SavedTitle, ConsultationState.SavedText, true },
        { true, "", 500, ConsultationState.NotYetTitle, ConsultationState.CheckFailed, false },
    };

    [Theory]
    [MemberData(nameof(SmokingScreen))]
    public void The_smoking_screen_offers_the_health_check_only_once_the_answers_are_saved(bool registered, string? reply, int status,
        string title, string text, bool toHospital)
    {
        using var w = TestWorld.WithAppScenes();
        if (registered) w.Registered();
        if (reply is not null) w.Http.On(Endpoints.GetHabits, reply, status);
        // The look-up runs as a task, so the test waits until none is left; the further step lets
        // the screen show the result.
        w.Load("habits1db").Step().StepUntil(() => w.Runtime.Tasks.Count == 0, "the look-up");
        w.Step();

        Assert.Equal(title, w.Text("Title"));
        Assert.StartsWith(text, w.Text("Intro"));
        Assert.Equal(toHospital, w.Shown("ToHospital"));
        Assert.Equal(toHospital, w.Shown("ToConsultation"));
        // A registered person can start the consultation whenever the hospital is closed to them,
        // including after a failed look-up.
        Assert.Equal(registered && !toHospital, w.Shown("StartConsultation"));
        Assert.Equal(!registered, w.Shown("ToRegister"));
        // Without registration there is nobody to ask about, so no request may go out; otherwise
        // exactly one.
        Assert.Equal(registered ? 1 : 0, w.Http.To(Endpoints.GetHabits).Count());
    }

    /// <summary>
    /// The rows differ in what the preferences hold beforehand. With nothing set the visit starts
    /// at stage 0; a stage that came with the smoking behaviour is kept; stage 3 of the alcohol
    /// storyline is dropped, and the stored CTstartpoint places the visit at stage 2, the wait for
    /// the scan.
    /// </summary>
    [Theory]
    [InlineData("", "", "stage=0;behaviour=smoking;nextscene=hospital")]
    // a visit from the door keeps the stage the door gave it
    [InlineData("returntoscene=hospital;behaviour=smoking;stage=1", "", "stage=1;behaviour=smoking;nextscene=hospital")]
    // another storyline's stage is not the smoking visit's; the visit goes back to where it stood
    [InlineData("behaviour=alcohol;stage=3", "CTstartpoint=x", "stage=2;behaviour=smoking;nextscene=hospital")]
    public void Finish_routes_the_world_to_the_hospital(string before, string reached, string after)
    {
        using var w = TestWorld.WithAppScenes();
        w.Registered().Http.On(Endpoints.GetHabits, RecordWorld.Records(AllAnswers));
        HubRoutingTests.Write(w.Prefs, before + ";" + reached);
        w.Prefs.SetInt(PrefKeys.Int.SwitchtoVR, 0);
        w.Load("habits1db").Step().StepUntil(() => w.Runtime.Tasks.Count == 0, "the look-up");
        w.Step().Press("ToHospital").StepUntilScene("everything").Step();

        Assert.False(w.Prefs.HasKey(PrefKeys.Text.ReturnToSceneRoute));
        // Nothing in the setup wrote this key, so the value 1 shows that going to the hospital
        // marks the consultation as done.
        Assert.Equal(1, w.Prefs.GetInt(PrefKeys.Int.HabitsDone));
        var stage = int.Parse(after.Split(';')[0].Split('=')[1]);
        Assert.Equal(stage, w.Prefs.GetInt(PrefKeys.Int.Stage));
        // The stage is the index into this list, so the order matters: 0 welcome, 1 X-ray results,
        // 2 the wait for the scan, 3 scan results.
        Assert.True(w.Shown(new[] { "welcome", "xrayresults", "stopgoctscan", "CTresults" }[stage]));
    }

    /// <summary>
    /// With no film seen the risk alone decides. otherPath turns to the opposite of the film seen
    /// and keepSeen repeats it, both regardless of the risk: at 100 with the bad film seen,
    /// otherPath still gives the good one, and at 0 with the bad film seen, keepSeen stays with the
    /// bad one.
    /// </summary>
    [Theory]
    // JCP, the film seen (under the sign's seenKey), the sign's path setting, the film chosen
    [InlineData(100f, "", "", "bad")]
    [InlineData(0f, "", "", "good")]
    [InlineData(100f, "good", "otherPath", "bad")]
    [InlineData(100f, "bad", "otherPath", "good")]
    [InlineData(0f, "bad", "keepSeen", "bad")]
    [InlineData(100f, "good", "keepSeen", "good")]
    // a film that is neither of the sign's two leaves the draw to decide
    [InlineData(0f, "other", "otherPath", "good")]
    public void Outcome_signs_draw_keep_or_turn_to_the_other_film(float jcp, string seen, string path, string chosen)
    {
        using var w = TestWorld.WithAppScenes();
        HubRoutingTests.Write(w.Prefs, "nextscene=hospital;behaviour=smoking;stage=3");
        w.Load("everything").Step();
        // After the load: the welcome board's risk sets JCP to 0 while the consultation is not done.
        w.Prefs.SetFloat(PrefKeys.Float.JCP, jcp);
        var sign = w.Get<DynamicLoadVideo1>("ctDifferentPath");
        // At most one of the two settings is on; an empty path switches both off, which leaves the
        // plain draw.
        sign.otherPath = path == "otherPath";
        sign.keepSeen = path == "keepSeen";
        var links = new Dictionary<string, string> { ["good"] = sign.VideoUrlLinkGood, ["bad"] = sign.VideoUrlLinkBad, ["other"] = "https://films.selvaren.app/theatre/calm-without-smoking" };
        // The film seen is stored as its link, taken from the sign itself, so the comparison holds
        // even if the sign's links change. When nothing was seen the key stays unset.
        if (seen.Length > 0) w.Prefs.SetString(PrefKeys.Text.CtResult, links[seen]);

        // The sign is chosen by gaze: it is looked at for a little over three seconds before the
        // film is read from VideoUrl.
        w.LookAt("ctDifferentPath").StepSeconds(3.1f).LookAway().Step();

        Assert.Equal(links[chosen], w.Prefs.GetString(PrefKeys.Text.VideoUrl));
    }

    /// <summary>
    /// Both loads share one set of preferences. The first, with no visit under way, must not create
    /// CTstartpoint; loading at stage 2 must, which shows that the appointment is fixed on reaching
    /// the wait.
    /// </summary>
    [Fact]
    public void The_world_fixes_no_ct_appointment_before_the_person_reaches_the_wait()
    {
        using var w = TestWorld.WithAppScenes();
        w.Prefs.SetInt(PrefKeys.Int.SkipLearningScreen, 1);
        w.Load("everything").Step(3);
        Assert.False(w.Prefs.HasKey(PrefKeys.Text.CTstartpoint));

        HubRoutingTests.Write(w.Prefs, "nextscene=hospital;behaviour=smoking;stage=2");
        w.Load("everything").Step();
        Assert.True(w.Prefs.HasKey(PrefKeys.Text.CTstartpoint));
    }

    [Theory]
    [InlineData(100f, true, XrayResult.Shadows)]
    [InlineData(0f, false, XrayResult.Clear)]
    public void The_xray_shows_what_the_doctors_film_will_be_about(float jcp, bool shadows, string text)
    {
        using var w = TestWorld.WithAppScenes();
        HubRoutingTests.Write(w.Prefs, "nextscene=hospital;behaviour=smoking;stage=1");
        w.Load("everything").Step();
        Assert.False(w.Shown("xrayShadows"));

        // The percentage arrives after the room is shown, as the consultation's score does.
        w.Prefs.SetFloat(PrefKeys.Float.JCP, jcp);
        // One step after the percentage changes, the picture must have followed, so the risk
        // cannot be read only once at loading.
        w.Step();
        Assert.Equal(shadows, w.Shown("xrayShadows"));
        Assert.Equal(text, w.Text("xrayresultsBoardText"));
        // The sign leading to the doctor's film must agree with the picture: shadows go with the
        // bad film, a clear picture with the good one.
        Assert.Equal(shadows, w.Get<DynamicLoadVideo1>("xrayNext").ChoosesBad);
    }

    [Theory]
    [InlineData("https://films.selvaren.app/ct/results-good", CtResultBoard.Good)]
    [InlineData("https://films.selvaren.app/ct/results-bad", CtResultBoard.Bad)]
    [InlineData("https://films.selvaren.app/theatre/breathing-easy", CtResultBoard.NotSeen)]
    public void The_ct_board_keeps_the_first_result_film_seen(string firstFilm, string text)
    {
        using var w = TestWorld.WithAppScenes();
        // VideoUrl is set before loading, as if the person had just come from that film. The third
        // link is neither of the two result films, so the board reports none seen.
        HubRoutingTests.Write(w.Prefs, "nextscene=hospital;behaviour=smoking;stage=3;VideoUrl=" + firstFilm);
        w.Load("everything").Step();
        Assert.Equal(text, w.Text("CTresultsBoardText"));

        // Watching the other path afterwards leaves the result as it was.
        w.Prefs.SetString(PrefKeys.Text.VideoUrl, firstFilm.Contains("good") ? "https://films.selvaren.app/ct/results-bad" : "https://films.selvaren.app/ct/results-good");
        w.Step();
        // The NotSeen row is left out, because there the film set just above is the first result
        // film and may rightly change the board.
        if (text != CtResultBoard.NotSeen) Assert.Equal(text, w.Text("CTresultsBoardText"));
    }

    [Fact]
    public void I_dont_smoke_clears_the_smokers_answers_is_sent_and_scores_no_risk()
    {
        using var w = TestWorld.WithAppScenes().Registered(7);
        w.Http.On(Endpoints.GetHabits, "{\"data\":[]}").On(Endpoints.HabitValuesJson, "{\"reward\":\"0\"}");
        w.Load("habitsdb").Settle();
        // Smoker's answers are filled in first, so that the zero and the cleared toggles below are
        // the work of nosmoke and not the form's starting state.
        w.Get<Selvaren.Engine.Slider>("cigsperday").Value = 20;
        w.SetToggle("prequit", true).SetToggle("TTFCunder", true).SetToggle("NRT", true);

        w.SetToggle("nosmoke", true);
        Assert.Equal(0, w.Get<Selvaren.Engine.Slider>("cigsperday").Value);
        Assert.False(w.Get<Selvaren.Engine.Toggle>("prequit").isOn || w.Get<Selvaren.Engine.Toggle>("TTFCunder").isOn || w.Get<Selvaren.Engine.Toggle>("NRT").isOn);
        // Replacement therapy is a pair of toggles, so clearing the yes side also has to select
        // the no side.
        Assert.True(w.Get<Selvaren.Engine.Toggle>("NRTno").isOn);
        w.Press("Submit").Settle();
        // The answer must reach the server as its own yes/no record; clearing the other answers
        // would not tell it that the person does not smoke.
        Assert.Contains((RiskScore.NotSmokingId, "binary", 1), w.Pushed());

        // A smoker's answer afterwards takes "I don't smoke" back.
        w.SetToggle("quitnow", true);
        Assert.False(w.Get<Selvaren.Engine.Toggle>("nosmoke").isOn);

        // The hospital's risk for someone who does not smoke is 0, not the 43 % that all-zero answers score.
        using var hospital = TestWorld.WithAppScenes().Registered(7);
        // Needed so that the profile scores the server's records and not the device's copy.
        hospital.Prefs.SetInt(PrefKeys.Int.HabitsDone, 1);
        // The amounts are all zero, so the NotSmokingId record is what separates this person from
        // a smoker with all-zero answers.
        hospital.Http.On(Endpoints.GetHabits, RecordWorld.Records((16, 0, 0), (17, 0, 0), (18, 0, 0), (23, 0, 1), (25, 0, 1), (RiskScore.NotSmokingId, 0, 1)));
        hospital.Load("profile").Settle();
        Assert.Equal(0f, hospital.Prefs.GetFloat(PrefKeys.Float.JCP));
        Assert.Equal("0", hospital.Text("JCtext"));
    }
}
