/*
 * Checks what happens when the app starts: the grant of the first pluvos, its repair, the jump of
 * a returning user to the dashboard, the full reset, and the single globalvariables object. Small
 * scenes are written as text, each placing the component under test, and loading such a scene
 * stands for a start of the app. Preferences last from one load to the next within a world, so a
 * second load of "first" shows what a later start does with the values already stored.
 */
using Selvaren.App.Core;
using Selvaren.Testing;

namespace Selvaren.App.Tests.Core;

public class FirstLaunchTests
{
    /// <summary>
    /// {0} takes the name of the component under test. The scene "dashboard" is added by World so
    /// that the jump has somewhere to go.
    /// </summary>
    private const string Scenes = "scene first\nobject Logic\n  {0}\n";
    private static TestWorld World(string component) =>
        TestWorld.WithScenes(string.Format(Scenes, component), "scene dashboard\nmode 2d\n");

    /// <summary>
    /// Each component has its own amount, and initialcredits also writes pluvosSpent while
    /// firstLoad leaves that key absent. After 300 are spent the second start keeps the lower
    /// balance, 9700 or 4700, and does not pay again.
    /// </summary>
    [Theory]
    [InlineData("firstLoad", 10000, false)]
    [InlineData("initialcredits", 5000, true)]
    public void A_fresh_install_gets_the_first_launch_pluvos_once(string component, int pluvos, bool spentWritten)
    {
        using var w = World(component).Load("first").Step();
        Assert.Equal((1, pluvos, pluvos, 0), (w.Prefs.GetInt("creditsGiven"), w.Prefs.GetInt("pluvosEarnt"), w.Prefs.GetInt("pluvosBalance"), w.Prefs.GetInt("SkipLearningScreenInt")));
        // GetInt gives 0 for a missing key too, so the 0 read above does not prove that the key
        // was written.
        Assert.True(w.Prefs.HasKey("SkipLearningScreenInt"));
        Assert.Equal(spentWritten, w.Prefs.HasKey("pluvosSpent"));
        Assert.False(w.Prefs.HasKey("pluvosBought"));
        Assert.Equal("first", w.SceneName);

        // Spending in between must not be undone by the next start.
        w.Prefs.SetInt("pluvosSpent", 300);
        w.Prefs.SetInt("pluvosBalance", pluvos - 300);
        w.Load("first").Step();
        Assert.Equal((pluvos, pluvos - 300, 300), (w.Prefs.GetInt("pluvosEarnt"), w.Prefs.GetInt("pluvosBalance"), w.Prefs.GetInt("pluvosSpent")));
    }

    /// <summary>
    /// The grant is stored as a whole or not at all. If a refused write left creditsGiven behind
    /// without its counters, the next start would find a half-finished grant.
    /// </summary>
    [Theory]
    [InlineData("firstLoad", "pluvosBalance")]
    [InlineData("initialcredits", "pluvosSpent")]
    [InlineData("initialcredits", "SkipLearningScreenInt")]
    public void A_first_launch_cut_short_at_any_key_stores_none_of_its_keys(string component, string failingKey)
    {
        using var w = World(component);
        // Planted before the scene loads, since the grant is written during that load and first
        // step.
        PlantedStoreFault.RefuseWritesOf(Path.Combine(w.DataDir, "prefs.sqlite"), failingKey);
        Assert.ThrowsAny<Exception>(() => w.Load("first").Step());
        Assert.Empty(w.Prefs.Entries());
    }

    // A store an older version left half-written (flag without counters) is paid; any counter means it was paid.
    [Theory]
    [InlineData("creditsGiven=1", 10000, 10000)]
    [InlineData("creditsGiven=1 pluvosEarnt=0", 0, 0)]
    [InlineData("creditsGiven=1 pluvosBalance=0", 0, 0)]
    [InlineData("creditsGiven=1 pluvosEarnt=300 pluvosBalance=260", 300, 260)]
    public void A_first_launch_flag_without_its_pluvos_is_repaired_at_the_next_start(string stored, int earnt, int balance)
    {
        using var w = World("firstLoad");
        // Turns "creditsGiven=1 pluvosEarnt=0" into two integer preferences. A counter stored as 0
        // is present and blocks the repair, whereas in the first row both counters are missing and
        // 10000 is paid.
        foreach (var pair in stored.Split(' ').Select(p => p.Split('='))) w.Prefs.SetInt(pair[0], int.Parse(pair[1]));
        w.Load("first").Step();
        Assert.Equal((1, earnt, balance), (w.Prefs.GetInt("creditsGiven"), w.Prefs.GetInt("pluvosEarnt"), w.Prefs.GetInt("pluvosBalance")));
    }

    /// <summary>
    /// The value must be exactly 1: 0, 2 and a missing key all stay on the first scene. The last
    /// row shows that initialcredits does not make this check.
    /// </summary>
    [Theory]
    [InlineData("firstLoad", 1, "dashboard")]
    [InlineData("firstLoad", 0, "first")]
    [InlineData("firstLoad", 2, "first")]
    [InlineData("firstLoad", null, "first")]
    [InlineData("ignoreFirstVisit", 1, "dashboard")]
    [InlineData("ignoreFirstVisit", 2, "first")]
    [InlineData("ignoreFirstVisit", null, "first")]
    [InlineData("initialcredits", 1, "first")]
    public void The_start_screen_check_sends_a_returning_user_to_the_dashboard(string component, int? introScreen, string expected)
    {
        using var w = World(component);
        if (introScreen is { } v) w.Prefs.SetInt("IntroScreen", v);
        w.Load("first").Step(2);
        Assert.Equal(expected, w.SceneName);
    }

    /// <summary>
    /// Preferences are typed: a float stored under this key is not converted, so the integer read
    /// returns 0 and the user stays on the first scene.
    /// </summary>
    [Fact]
    public void IntroScreen_written_as_a_float_reads_as_absent()
    {
        using var w = World("firstLoad");
        w.Prefs.SetFloat("IntroScreen", 1f);
        w.Load("first").Step(2);
        Assert.Equal("first", w.SceneName);
        Assert.Equal(0, w.Prefs.GetInt("IntroScreen"));
    }

    /// <summary>
    /// The toggle's changed event is wired to changeToggle in the scene text, and the value follows
    /// the toggle in both directions, so hiding the screen can be undone.
    /// </summary>
    [Fact]
    public void The_hide_toggle_writes_IntroScreen()
    {
        using var w = TestWorld.WithScenes("""
            scene first
            object Hide
              Toggle
              on changed Logic:ignoreFirstVisit.changeToggle
            object Logic
              ignoreFirstVisit toggle=Hide
            """).Load("first").Step();
        w.SetToggle("Hide", true);
        Assert.Equal(1, w.Prefs.GetInt("IntroScreen"));
        w.SetToggle("Hide", false);
        Assert.Equal(0, w.Prefs.GetInt("IntroScreen"));
    }

    /// <summary>
    /// The reset clears the saved backend token as well as the preferences. With creditsGiven gone,
    /// the next start counts as a first launch.
    /// </summary>
    [Fact]
    public void A_full_reset_deletes_every_key_and_the_next_start_pays_again()
    {
        using var w = TestWorld.WithScenes(string.Format(Scenes, "firstLoad"), "scene reset\nobject R\n  deleteplayerprefs\n", "scene dashboard\n");
        w.Load("first").Step();
        w.Prefs.SetInt("dbuserid", 42);
        // Lowered from 10000, so that finding 10000 at the end proves a new payment and not a
        // value that survived.
        w.Prefs.SetInt("pluvosEarnt", 20);
        w.Platform.Tokens.Save(new Uri("http://backend.test"), "secret-token");
        w.Load("reset").Step();
        Assert.Empty(w.Prefs.Entries());
        Assert.Null(w.Platform.Tokens.TokenFor(new Uri("http://backend.test")));
        w.Load("first").Step();
        Assert.Equal(10000, w.Prefs.GetInt("pluvosEarnt"));
        Assert.False(w.Prefs.HasKey("dbuserid"));
    }

    /// <summary>
    /// Scene "c" holds no copy, so the first use of Instance supplies the object. The copies that
    /// scenes "a" and "b" bring along give way to it, and nextScene keeps its value across both
    /// loads.
    /// </summary>
    [Fact]
    public void globalvariables_is_one_object_for_the_whole_run()
    {
        using var w = TestWorld.WithScenes("scene a\nobject G\n  globalvariables\n", "scene b\nobject G2\n  globalvariables\n", "scene c\n").Load("c").Step();
        var first = globalvariables.Instance;
        Assert.Same(first, globalvariables.Instance);
        first.nextScene = "habitsdb";
        w.Load("a").Step().Load("b").Step();
        Assert.Same(first, globalvariables.Instance);
        Assert.Equal("habitsdb", globalvariables.Instance.nextScene);
        Assert.Single(w.Runtime.FindAllByType<globalvariables>(includeHidden: true));
        Assert.Equal(0, globalvariables.Instance.f_VRmessage);
    }

    /// <summary>
    /// Here the object comes from a scene: G1 is kept over G2 in the same scene, then outlives that
    /// scene and is kept over G3 in the next.
    /// </summary>
    [Fact]
    public void The_first_copy_in_place_stays_when_a_scene_holds_two()
    {
        using var w = TestWorld.WithScenes("scene a\nobject G1\n  globalvariables\nobject G2\n  globalvariables\n", "scene b\nobject G3\n  globalvariables\n").Load("a").Step();
        Assert.Equal("G1", globalvariables.Instance.Object.Name);
        w.Load("b").Step();
        Assert.Equal("G1", Assert.Single(w.Runtime.FindAllByType<globalvariables>(includeHidden: true)).Object.Name);
        Assert.Same(w.Runtime.FindByName("G1"), globalvariables.Instance.Object);
    }
}
