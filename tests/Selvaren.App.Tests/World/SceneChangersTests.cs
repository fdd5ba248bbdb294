/*
 * Tests the handlers behind screen controls that change scene or write settings, then the loading
 * screen and the ways out of the app's screens. The handler tests call methods directly on the
 * scripts of a small text scene, while the rest press buttons in the app's own scenes. A scene
 * change is carried out by the next step, so each test steps before it reads SceneName.
 */
using Selvaren.App.World;
using Selvaren.Engine;
using Selvaren.Testing;

namespace Selvaren.App.Tests.World;

/// <summary>Control handlers that change scene or settings, and the loading screen.</summary>
public class SceneChangersTests
{
    /// <summary>
    /// All three handlers sit on Logic, so a test can fetch each by type from the same object.
    /// </summary>
    private const string Screen = """
        scene screen
        mode 2d
        object Logic
          Changescene2d Switchscene="switchtovr"
          reloadscene smallsigns=true skiptraininglevel=false
          eyetest goodeyes="1"
        """;

    [Theory]
    [InlineData(null, "everything")]
    [InlineData(0, "everything")]
    [InlineData(1, "switchtovr")]
    [InlineData(2, "switchtovr")]
    public void Changescene2d_skips_the_switch_screen_unless_chosen(int? switchToVr, string expected)
    {
        using var w = TestWorld.WithScenes(Screen, "scene everything", "scene switchtovr").Load("screen").Step();
        // Null leaves the key unset, which must act like 0. The key is written after the scene has
        // loaded, so the handler has to read it when it is called.
        if (switchToVr is { } v) w.Prefs.SetInt("SwitchtoVR", v);
        w.Get<Changescene2d>("Logic").ChangeSceneNow();
        w.Step();
        Assert.Equal(expected, w.SceneName);
    }

    [Fact]
    public void Changescene2d_loads_any_other_scene_as_named()
    {
        using var w = TestWorld.WithScenes(Screen, "scene everything", "scene dashboard").Load("screen").Step();
        var c = w.Get<Changescene2d>("Logic");
        // SwitchtoVR is unset here, which would turn switchtovr into everything. Another name must
        // pass through unchanged.
        c.Switchscene = "dashboard";
        c.ChangeSceneNow();
        w.Step();
        Assert.Equal("dashboard", w.SceneName);
    }

    /// <summary>
    /// An empty goodeyes counts as 0, like "0". Reading with a default of -1 tells a written 0 from
    /// a key that was never written.
    /// </summary>
    [Theory]
    [InlineData(true, "1", 1, 1)]
    [InlineData(false, "0", 0, 0)]
    [InlineData(false, "", 0, 0)]
    public void Eyesight_and_training_handlers_write_their_keys(bool on, string goodeyes, int eyes, int skip)
    {
        using var w = TestWorld.WithScenes(Screen).Load("screen").Step();
        var r = w.Get<reloadscene>("Logic");
        r.smallsigns = on;
        r.skiptraininglevel = on;
        r.changeSignSetting();
        Assert.Equal(eyes, w.Prefs.GetInt("EyesGood", -1));
        r.changetraining();
        Assert.Equal(skip, w.Prefs.GetInt("SkipLearningScreenInt", -1));
        // changeSignSetting has already written this key, so it is removed to make sure
        // seteyesight writes it itself.
        w.Prefs.DeleteKey("EyesGood");
        var e = w.Get<eyetest>("Logic");
        e.goodeyes = goodeyes;
        e.seteyesight();
        Assert.Equal(eyes, w.Prefs.GetInt("EyesGood", -1));
    }

    [Fact]
    public void Loading_fills_the_bar_and_ends_in_the_world()
    {
        using var w = TestWorld.WithAppScenes().Load("loading");
        var bar = w.Get<Image>("ProgressBar");
        var fills = new List<float>();
        // The limit of 200 frames ends the loop if loading never finishes; the scene check below
        // then fails.
        for (var i = 0; i < 200 && w.SceneName == "loading"; i++)
        {
            w.Step();
            // The step may have left the loading scene, and the bar then belongs to a scene that
            // is gone, so its fill is not recorded.
            if (w.SceneName == "loading") fills.Add(bar.fillAmount);
        }
        Assert.Equal("everything", w.SceneName);
        Assert.True(fills.Count >= 3, $"only {fills.Count} frames of loading");
        // Comparing the fills with their sorted copy proves that the bar never runs backwards.
        Assert.Equal(fills.Order(), fills);
        Assert.Contains(fills, f => f > 0 && f < 1);
        Assert.NotNull(w.Runtime.FindByType<showhide3d>());
    }

    [Fact]
    public void The_dashboard_leads_to_the_other_landscape_and_the_loading_screen_builds_the_world_for_testers()
    {
        using var w = TestWorld.WithAppScenes().Load("dashboard").Step();
        w.Press("ToOtherLandscape").Step();
        Assert.Equal("otherlandscape", w.SceneName);
        // The sign back needs a full dwell of about 3 seconds.
        w.LookAt("BackToWorld").StepSeconds(3.1f);
        Assert.Equal("everything", w.SceneName);
        // One way into the world on the dashboard: the loading screen is a tester's, opened by name.
        w.Load("dashboard").Step();
        Assert.Null(w.Runtime.FindByName("ToLoading", includeHidden: true));
        w.Load("loading").StepUntilScene("everything");
    }

    [Theory]
    [InlineData("questionnaires")]
    [InlineData("dashboard")]
    [InlineData("earn pluvos")]
    public void A_screen_offers_each_place_once_and_no_test_variant(string screen)
    {
        string[] variants = ["environmentbool", "environmenttemplate", "environmentarray", "environmentform", "loading"];
        // This world serves to list the buttons that can be pressed. Each press below gets a fresh
        // world, so what one button changes cannot affect the next.
        using var probe = TestWorld.WithAppScenes().Load(screen).Step();
        var buttons = probe.Runtime.Scene!.Objects.Where(o => o.ActiveInHierarchy && o.GetComponent<Button>() is { interactable: true })
            .Select(o => o.Name).ToList();
        var reached = new List<string>();
        foreach (var name in buttons)
        {
            using var w = TestWorld.WithAppScenes().Load(screen).Step();
            w.Press(name).Step(2);
            // A button that stays on the screen leads nowhere and is left out. Two buttons
            // reaching the same scene would make the distinct count smaller than the list.
            if (w.SceneName != screen) reached.Add(w.SceneName);
        }
        Assert.DoesNotContain(reached, variants.Contains);
        Assert.Equal(reached.Distinct().Count(), reached.Count);
    }
}
