/*
 * Puts a visit's state into preferences, loads a scene, and checks the sign's text, the scene
 * reached and the preferences left behind. The keys habitsdone, returntoscene, behaviour and stage
 * carry a visit from one scene to the next, so they have to be written before the scene that reads
 * them loads. HubRoutingTests.Write takes them as key=value pairs parted by semicolons. The
 * headset is switched on the simulated StereoXrRuntime.
 */
using Selvaren.App.Risk;
using Selvaren.App.Tests.Ledger;
using Selvaren.App.Tests.World;
using Selvaren.Platform;
using Selvaren.Testing;

namespace Selvaren.App.Tests.Risk;

/// <summary>The health-check door, its sign, the questionnaires' return and the cancelled visit.</summary>
public class HospitalDoorTests
{
    /// <summary>
    /// A finished consultation opens the door with the same words with or without the headset.
    /// Otherwise the sign asks a registered person for the consultation and anyone else to
    /// register, each in a screen and a headset wording. Null leaves the preference or the
    /// registration out altogether.
    /// </summary>
    [Theory]
    [InlineData(1, 7, false, SetPanelHealthCheck.Unlocked)]
    [InlineData(1, 7, true, SetPanelHealthCheck.Unlocked)]
    [InlineData(0, 7, false, SetPanelHealthCheck.ConsultFirstOnScreen)]
    [InlineData(0, 7, true, SetPanelHealthCheck.ConsultFirst)]
    [InlineData(null, null, false, SetPanelHealthCheck.RegisterFirstOnScreen)]
    [InlineData(null, null, true, SetPanelHealthCheck.RegisterFirst)]
    public void The_door_sign_says_what_is_needed_first(int? habitsdone, int? user, bool headset, string text)
    {
        using var w = TestWorld.WithAppScenes();
        if (user is { } u) w.Registered(u);
        if (habitsdone is { } d) w.Prefs.SetInt("habitsdone", d);
        ((StereoXrRuntime)w.Platform.Xr).SetHeadset(headset);
        HubRoutingTests.Write(w.Prefs, "nextscene=hospital;behaviour=smoking;stage=0");
        w.Load("everything").Step();
        Assert.Equal(text, w.Text("welcomeBoardText"));
        Assert.Equal(habitsdone == 1 ? 1 : 0, w.Prefs.GetInt("habitsdone"));
    }

    [Theory]
    // A consultation state other than done or not done leaves the stored risk as it is; the sign then marks it not done.
    [InlineData(2, 55f, 55f)]
    [InlineData(0, 55f, 0f)]
    public void The_hospital_reads_the_consultation_state_before_its_sign_resets_it(int habitsdone, float risk, float kept)
    {
        using var w = TestWorld.WithAppScenes();
        w.Registered(7);
        w.Prefs.SetInt("habitsdone", habitsdone);
        w.Prefs.SetFloat("JCP", risk);
        HubRoutingTests.Write(w.Prefs, "nextscene=hospital;behaviour=smoking;stage=0");
        w.Load("everything").Step();
        // With state 2 the risk stays 55 although the state ends at 0. Had the sign reset the
        // state first, the hospital would have read 0 and cleared the risk, as in the second row.
        Assert.Equal((kept, 0), (w.Prefs.GetFloat("JCP"), w.Prefs.GetInt("habitsdone")));
    }

    [Theory]
    [InlineData("everything", "welcomeRiskMeaning")]
    [InlineData("profile", "RiskMeaning")]
    public void Where_the_risk_is_shown_one_sentence_says_what_it_means(string scene, string label)
    {
        using var w = TestWorld.WithAppScenes();
        HubRoutingTests.Write(w.Prefs, "nextscene=hospital;behaviour=smoking;stage=0");
        w.Load(scene).Step();
        Assert.Equal(RiskWords.Meaning, w.Text(label));
        // Reading a label's text does not prove that it is visible, so that is checked separately.
        Assert.True(w.Shown(label));
    }

    [Fact]
    public void The_door_sign_speaks_of_the_headset_only_while_it_is_on()
    {
        using var w = TestWorld.WithAppScenes();
        w.Registered(7);
        HubRoutingTests.Write(w.Prefs, "nextscene=hospital;behaviour=smoking;stage=0");
        w.Load("everything").Step();
        Assert.Equal(SetPanelHealthCheck.ConsultFirstOnScreen, w.Text("welcomeBoardText"));
        var xr = (StereoXrRuntime)w.Platform.Xr;
        // The headset changes while the scene is open, and the sign must follow within one step,
        // without a reload, in both directions.
        xr.SetHeadset(true);
        w.Step();
        Assert.Equal(SetPanelHealthCheck.ConsultFirst, w.Text("welcomeBoardText"));
        xr.SetHeadset(false);
        w.Step();
        Assert.Equal(SetPanelHealthCheck.ConsultFirstOnScreen, w.Text("welcomeBoardText"));
    }

    /// <summary>
    /// On the smoking path an unfinished consultation sends a registered person to habitsdb and a
    /// guest to register, and returntoscene is stored for the way back. Once it is done the visit
    /// goes on in the same scene with stage 1 and no return. The alcohol path asks for nothing,
    /// even of a guest, and keeps stage 0.
    /// </summary>
    [Theory]
    [InlineData("smoking", 0, 7, "habitsdb", "returntoscene=hospital;behaviour=smoking;stage=1")]
    [InlineData("smoking", 0, null, "register", "returntoscene=hospital;behaviour=smoking;stage=1")]
    [InlineData("smoking", 1, 7, "everything", "behaviour=smoking;stage=1")]
    [InlineData("alcohol", 0, null, "everything", "behaviour=alcohol;stage=0")]
    public void The_door_asks_for_the_consultation_only_on_the_smoking_path_before_it_is_done(string behaviour, int habitsdone,
        int? user, string scene, string keys)
    {
        using var w = TestWorld.WithAppScenes();
        if (user is { } u) w.Registered(u);
        w.Prefs.SetInt("habitsdone", habitsdone);
        HubRoutingTests.Write(w.Prefs, "nextscene=hospital;behaviour=smoking;stage=0");
        w.Load("everything").Step();
        w.Get<ChangeSceneHealthCheck>("HealthCheckDoor").Behaviour = behaviour;
        // The scene has loaded with the smoking behaviour, so Start is run again for the door to
        // take up the one just set.
        w.Get<ChangeSceneHealthCheck>("HealthCheckDoor").Start();

        // Holding the gaze on the door for 3.1 seconds sets it off, and the extra step lets the
        // scene change happen.
        w.LookAt("HealthCheckDoor").StepSeconds(3.1f).Step();

        Assert.Equal(scene, w.SceneName);
        // Only keys that exist are joined, so a returntoscene that was never stored is told apart
        // from one that is empty. The stage is read as an integer, the others as text.
        var left = string.Join(";", new[] { "returntoscene", "behaviour", "stage" }.Where(w.Prefs.HasKey)
            .Select(k => k + "=" + (k == "stage" ? w.Prefs.GetInt(k).ToString() : w.Prefs.GetString(k))));
        Assert.Equal(keys, left);
        // Through the open door the visit goes on to the x-ray room.
        if (scene == "everything" && behaviour == "smoking") Assert.True(w.Shown("xrayresults"));
    }

    /// <summary>
    /// Going to the dashboard is turned into cancelhospital only when the return is to the
    /// hospital, the behaviour is smoking and the consultation is not done, whether 0 or never
    /// stored. A request for switchtovr loads everything when SwitchtoVR is 0, and switchtoVR when
    /// it is 1 or missing.
    /// </summary>
    [Theory]
    [InlineData(null, "hospital", "smoking", null, "dashboard", "cancelhospital")]
    [InlineData(0, "hospital", "smoking", null, "dashboard", "cancelhospital")]
    [InlineData(1, "hospital", "smoking", null, "dashboard", "dashboard")]
    [InlineData(null, "hospital", "alcohol", null, "dashboard", "dashboard")]
    [InlineData(1, "", "", 0, "switchtovr", "everything")]
    [InlineData(1, "", "", 1, "switchtovr", "switchtoVR")]
    [InlineData(1, "", "", null, "switchtovr", "switchtoVR")]
    public void A_questionnaire_return_goes_where_the_visit_allows(int? habitsdone, string returnTo, string behaviour, int? switchToVr,
        string asked, string loaded)
    {
        using var w = TestWorld.WithAppScenes();
        if (habitsdone is { } d) w.Prefs.SetInt("habitsdone", d);
        if (switchToVr is { } s) w.Prefs.SetInt("SwitchtoVR", s);
        w.Prefs.SetString("returntoscene", returnTo);
        w.Prefs.SetString("behaviour", behaviour);
        w.Load("habitsdb").Step();
        // The scene change is called directly, so the asked scene comes from the row and not from
        // a button in habitsdb.
        w.Find<ChangesceneInc>().ChangeSceneNow(asked);
        w.Step();
        Assert.Equal(loaded, w.SceneName);
    }

    [Fact]
    public void Cancelling_the_visit_forgets_it()
    {
        using var w = TestWorld.WithAppScenes();
        HubRoutingTests.Write(w.Prefs, "returntoscene=hospital;behaviour=smoking;stage=1");
        w.Load("cancelhospital").Step().Press("Cancel").Step();
        Assert.Equal("dashboard", w.SceneName);
        // The keys must be gone, not just emptied, so that no later scene finds a visit to resume.
        Assert.False(w.Prefs.HasKey("returntoscene") || w.Prefs.HasKey("behaviour") || w.Prefs.HasKey("stage"));
    }
}
