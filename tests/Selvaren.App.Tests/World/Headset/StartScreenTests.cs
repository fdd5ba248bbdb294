/*
 * Follows the start, learning and switch screens through the app's scene files and compares the
 * scenes passed with a written rule. Arrange puts the preference keys and the two JSON files in
 * place before a scene loads, Follow records the chain of automatic loads, and Expected says what
 * that chain should be. Combinations joins these into a full table of cases. The remaining tests
 * press the buttons and toggles themselves and check both the route and what was stored on the
 * way.
 */
using Selvaren.Platform;
using Selvaren.Testing;

namespace Selvaren.App.Tests.World.Headset;

/// <summary>The start screens on the real scene files: where each state of the keys and files leads.</summary>
public class StartScreenTests
{
    /// <summary>Loads the scene and follows every automatic load until none comes for a while.</summary>
    private static List<string> Follow(TestWorld w, string scene)
    {
        // A scene is added when its name differs from the last one, checked after every step. A
        // scene that reloads itself is therefore not recorded, but a loop between two scenes shows
        // up as repeated names. The 120 steps always run in full, so a late load is still caught.
        w.Load(scene);
        var chain = new List<string> { scene };
        for (var i = 0; i < 120; i++)
        {
            w.Step();
            if (w.SceneName != chain[^1]) chain.Add(w.SceneName);
        }
        return chain;
    }

    /// <summary>
    /// "absent" means the key or file is not written at all, which is a different case from 0 or
    /// false. "switchtovr" and "SwitchtoVR" are two separate keys that differ in case, so the
    /// spelling must be kept exactly.
    /// </summary>
    private static void Arrange(TestWorld w, string switchtovrKey, string switchToVr, string screenFile, string learningFile)
    {
        if (switchtovrKey == "present") w.Prefs.SetInt("switchtovr", 1);
        if (switchToVr != "absent") w.Prefs.SetInt("SwitchtoVR", int.Parse(switchToVr));
        if (screenFile != "absent") w.Platform.Files.WriteText("/ScreenDisplay.json", $"{{\"jsonDontShowVRScreenDisplay\":{screenFile}}}");
        if (learningFile != "absent") w.Platform.Files.WriteText("/ScreenDisplayLearning.json", $"{{\"jsonDontShowLearning\":{learningFile}}}");
    }

    /// <summary>
    /// Gives 2 x 3 x 3 x 3 = 54 cases, each carrying the chain that Expected works out for it.
    /// </summary>
    public static TheoryData<string, string, string, string, string> Combinations()
    {
        var data = new TheoryData<string, string, string, string, string>();
        foreach (var key in new[] { "absent", "present" })
            foreach (var vr in new[] { "absent", "0", "1" })
                foreach (var screen in new[] { "absent", "false", "true" })
                    foreach (var learning in new[] { "absent", "false", "true" })
                        data.Add(key, vr, screen, learning, Expected(key, vr, screen, learning));
        return data;
    }

    /// <summary>The rules, written once as a person would read them off the screens.</summary>
    private static string Expected(string key, string vr, string screen, string learning)
    {
        // The file rule runs last on the switch screen, so it decides whenever it loads anything.
        if (screen == "true") return learning == "true" ? "switchtoVR>startup>everything" : "switchtoVR>learning";
        // Otherwise the switch screen goes on to the world only when it was switched off by key.
        if (key == "present" && vr is "absent" or "0") return "switchtoVR>everything";
        // Reached when the screen file is not true and either "switchtovr" is absent or
        // "SwitchtoVR" is 1. In the test above, "or" belongs to the pattern, so the key must be
        // present for both "absent" and "0". For example, present, 1, false, true stays on the
        // switch screen.
        return "switchtoVR";
    }

    [Theory]
    [MemberData(nameof(Combinations))]
    public void The_switch_screen_leads_where_its_keys_and_files_say_and_never_loops(string switchtovrKey, string switchToVr, string screenFile, string learningFile, string expected)
    {
        using var w = TestWorld.WithAppScenes();
        Arrange(w, switchtovrKey, switchToVr, screenFile, learningFile);
        var chain = Follow(w, "switchtoVR");
        Assert.Equal(expected, string.Join('>', chain));
        Assert.True(chain.Count <= 3, "no automatic chain is longer than three scenes");
        // No scene may come twice in a chain, which is what rules out a loop.
        Assert.Equal(chain.Count, chain.Distinct().Count());
    }

    [Theory]
    [InlineData("absent", "switchtoVR")]
    [InlineData("0", "switchtoVR")]
    [InlineData("1", "everything")]
    public void The_learning_screen_continues_by_the_switch_key_it_read(string switchToVr, string next)
    {
        using var w = TestWorld.WithAppScenes();
        if (switchToVr != "absent") w.Prefs.SetInt("SwitchtoVR", int.Parse(switchToVr));
        w.Load("learning").Step(3);
        // The steps before this give the screen time to read its key, and also show that it does
        // not move on without a press.
        Assert.Equal("learning", w.SceneName);
        // A change made after the screen opened does not change where it goes.
        w.Prefs.SetInt("SwitchtoVR", switchToVr == "1" ? 0 : 1);
        w.Press("Continue").Step();
        Assert.Equal(next, w.SceneName);
    }

    [Fact]
    public void A_fresh_install_goes_from_the_start_through_learning_to_the_switch_screen_and_stays()
    {
        using var w = TestWorld.WithAppScenes().Load("start").Step();
        w.Press("EnterWorld").Step();
        Assert.Equal("learning", w.SceneName);
        Assert.False(w.Get<Selvaren.Engine.Toggle>("DontShow").IsOn);
        w.SetToggle("DontShow", true);
        Assert.Equal(1, w.Prefs.GetInt("SkipLearningScreenInt"));
        w.Press("Continue").Step(5);
        Assert.Equal("switchtoVR", w.SceneName);
        Assert.False(w.Get<Selvaren.Engine.Toggle>("DontShow").IsOn);
        // The test never writes this file, so the screens themselves stored the unticked state on
        // the way here.
        Assert.Equal("{\"jsonDontShowVRScreenDisplay\":false}", w.Platform.Files.ReadText("/ScreenDisplay.json"));
    }

    [Fact]
    public void After_switching_the_screen_off_the_learning_screen_leads_into_the_world_without_a_loop()
    {
        using var w = TestWorld.WithAppScenes();
        w.Load("switchtoVR").Step();
        w.SetToggle("DontShow", true).Step();
        // Leaving by the dashboard lets the next load of the switch screen start afresh with the
        // stored choice.
        w.Press("GoToDashboard").StepUntilScene("dashboard");
        // The next way into the world: the switch screen is skipped, the learning screen shows once.
        Assert.Equal("switchtoVR>learning", string.Join('>', Follow(w, "switchtoVR")));
        // No Step follows the press, so the loop below sees the first change of scene as well. The
        // chain starts with "learning" because that is where Follow ended.
        w.Press("Continue");
        var chain = new List<string> { "learning" };
        // Stops at the world or after 240 steps. If the screens looped, the bound would end the
        // test with a wrong chain instead of hanging.
        for (var i = 0; i < 240 && w.SceneName != "everything"; i++)
        {
            w.Step();
            if (w.SceneName != chain[^1]) chain.Add(w.SceneName);
        }
        // After "learning" this is the chain that Expected gives when both files say true.
        Assert.Equal("learning>switchtoVR>startup>everything", string.Join('>', chain));
        // And from then on the way in passes both screens.
        Assert.Equal("switchtoVR>startup>everything", string.Join('>', Follow(w, "switchtoVR")));
    }

    [Fact]
    public void Switching_the_screen_off_keeps_the_file_and_pushes_the_setting_of_a_registered_user()
    {
        using var w = TestWorld.WithAppScenes();
        w.Prefs.SetInt("dbuserid", 42);
        // The reply must be registered before the toggle is set, because the push can go out in
        // any later step.
        w.Http.On("updateUser.php", "Done");
        w.Load("switchtoVR").Step();
        w.SetToggle("DontShow", true).Step();
        // Ticking the box stores 0 in the key and true in the file: the key says whether to switch
        // to VR, the file whether to hide the screen.
        Assert.Equal(0, w.Prefs.GetInt("SwitchtoVR"));
        Assert.Equal("{\"jsonDontShowVRScreenDisplay\":true}", w.Platform.Files.ReadText("/ScreenDisplay.json"));
        // Waits for the request instead of counting frames, then Single checks that it was sent
        // once.
        w.StepUntil(() => w.Http.To("updateUser.php").Any(), "the settings push");
        var push = w.Http.Single("updateUser.php");
        Assert.Equal("SwitchtoVR", push.Field("fieldName"));
        Assert.Equal("0", push.Field("fieldValue"));
        Assert.Equal("42", push.Field("user"));
    }

    [Fact]
    public void An_unreadable_file_leaves_the_person_on_the_switch_screen()
    {
        using var w = TestWorld.WithAppScenes();
        // The broken text must neither throw nor count as true, so the result is the same as with
        // no file.
        w.Platform.Files.WriteText("/ScreenDisplay.json", "{not json");
        Assert.Equal("switchtoVR", string.Join('>', Follow(w, "switchtoVR")));
    }
}
