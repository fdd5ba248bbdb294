/*
 * Loads the app's world scene with chosen preference keys and checks where the user ends up. Write
 * turns a compact "key=value;..." text into stored preferences, and the world reads them when it
 * starts. Shown, CameraParent and KeysLeft then turn the result into plain strings: visible areas,
 * the object that holds the camera, and the routing keys still stored. Routes lists these as one
 * row per case. The later tests look at single rules more closely, such as hospital panels, chat,
 * hidden signs and the camera following its target.
 */
using Selvaren.App.World;
using Selvaren.Platform;
using Selvaren.Testing;

namespace Selvaren.App.Tests.World;

/// <summary>The hub of the real world scene: routing keys in, area shown, camera placed, keys left.</summary>
public class HubRoutingTests
{
    /// <summary>
    /// The order matters: Shown lists the visible areas in this order, so the expected texts must
    /// follow it, as in "Main,terrain,phobia".
    /// </summary>
    internal static readonly string[] Areas = ["Main", "TrainingLevel", "terrain", "films", "hospital", "phobia", "chat", "tip"];
    /// <summary>
    /// A key read as an integer has to be listed here, or Write stores it as a string. CTstartpoint
    /// is not listed and so goes in as text.
    /// </summary>
    private static readonly HashSet<string> IntKeys = ["SkipLearningScreenInt", "stage", "delaynotification", "habitsdone"];
    /// <summary>
    /// Sets which keys KeysLeft reports and in what order. Others, such as habitsdone and
    /// delaynotification, can be written by a case but never appear in its last column.
    /// </summary>
    private static readonly string[] RoutingKeys = ["nextscene", "returntoscene", "behaviour", "stage", "SkipLearningScreenInt"];

    /// <summary>"key=value;..." into the store; the integer keys as integers.</summary>
    internal static void Write(IPreferences prefs, string keys)
    {
        foreach (var pair in keys.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            // Cuts at the first "=", so "nextscene=" stores an empty string under a key that does
            // exist, which is not the same as leaving it out. A pair without "=" throws.
            var (key, value) = (pair[..pair.IndexOf('=')], pair[(pair.IndexOf('=') + 1)..]);
            if (IntKeys.Contains(key)) prefs.SetInt(key, int.Parse(value)); else prefs.SetString(key, value);
        }
    }

    internal static string Shown(TestWorld w) => string.Join(",", Areas.Where(w.Shown));

    /// <summary>
    /// Gives "none" when the camera has no parent, which in these tests means that no target was
    /// chosen for it.
    /// </summary>
    internal static string CameraParent(TestWorld w) => w.Object("Player").Transform.Parent?.Object.Name ?? "none";

    /// <summary>
    /// HasKey filters first, so a key stored as 0 or as an empty string is still listed, and a
    /// missing one is left out.
    /// </summary>
    private static string KeysLeft(IPreferences prefs) => string.Join(";", RoutingKeys.Where(prefs.HasKey).Select(k =>
        k + "=" + (IntKeys.Contains(k) ? prefs.GetInt(k).ToString() : prefs.GetString(k))));

    /// <summary>
    /// The columns are keys written, areas shown, camera parent and keys left. The last one shows
    /// what a route uses up: smoking drops nextscene, phobia drops nextscene and behaviour, and
    /// alcohol keeps all its keys. Camera numbers differ too: smoking stage 0 uses targethospital0,
    /// while alcohol stage 0 uses targetalcohol1. A stage without a target, such as smoking 5,
    /// still shows the hospital but leaves the camera without a parent.
    /// </summary>
    public static TheoryData<string, string, string, string> Routes() => new()
    {
        { "", "TrainingLevel,terrain", "targetTrainingPos", "" },
        { "SkipLearningScreenInt=0;nextscene=nowhere", "TrainingLevel,terrain", "targetTrainingPos", "SkipLearningScreenInt=0" },
        { "SkipLearningScreenInt=1", "Main,terrain", "targetMainSmall", "SkipLearningScreenInt=1" },
        { "SkipLearningScreenInt=1;nextscene=nowhere", "Main,terrain", "targetMainSmall", "nextscene=nowhere;SkipLearningScreenInt=1" },
        { "SkipLearningScreenInt=7", "Main,terrain", "none", "SkipLearningScreenInt=7" },
        // An empty nextscene goes; a present returntoscene becomes the destination once (after a finished consultation).
        { "nextscene=;returntoscene=hospital;behaviour=smoking;stage=1;habitsdone=1", "hospital", "targethospital1", "behaviour=smoking;stage=1" },
        { "nextscene=;returntoscene=", "TrainingLevel,terrain", "targetTrainingPos", "" },
        { "nextscene=tip;returntoscene=hospital", "tip", "targettip", "returntoscene=hospital" },
        { "nextscene=film;returntoscene=hospital", "films", "targetfilm", "returntoscene=hospital" },
        { "nextscene=hospital;behaviour=smoking;stage=0", "hospital", "targethospital0", "behaviour=smoking;stage=0" },
        { "nextscene=hospital;behaviour=smoking;stage=2;delaynotification=0", "hospital", "waitingtgt", "behaviour=smoking;stage=2" },
        // The CT wait works the delay out from the appointment: one long past (2020) sends the user to the scanner.
        { "nextscene=hospital;behaviour=smoking;stage=2;CTstartpoint=-8586237700854775808", "hospital", "targethospital2", "behaviour=smoking;stage=2" },
        { "nextscene=hospital;behaviour=smoking;stage=3", "hospital", "targethospital3", "behaviour=smoking;stage=3" },
        { "nextscene=hospital;behaviour=smoking;stage=5", "hospital", "none", "behaviour=smoking;stage=5" },
        { "nextscene=hospital;behaviour=alcohol;stage=0", "hospital", "targetalcohol1", "nextscene=hospital;behaviour=alcohol;stage=0" },
        { "nextscene=hospital;behaviour=alcohol;stage=3", "hospital", "targetalcohol4", "nextscene=hospital;behaviour=alcohol;stage=3" },
        { "nextscene=hospital;behaviour=alcohol;stage=4", "hospital", "none", "nextscene=hospital;behaviour=alcohol;stage=4" },
        { "nextscene=hospital;behaviour=dancing", "hospital", "none", "nextscene=hospital;behaviour=dancing" },
        { "nextscene=phobia;behaviour=heights;stage=3", "Main,terrain,phobia", "targetPhobias3", "stage=3" },
        { "nextscene=phobia;behaviour=heights;stage=1", "Main,terrain,phobia", "targetPhobias1", "stage=1" },
        { "nextscene=phobia;behaviour=heights;stage=0", "Main,terrain,phobia", "none", "stage=0" },
        { "nextscene=phobia;behaviour=sharks;stage=9", "Main,terrain,phobia", "targetSharks", "stage=9" },
        { "nextscene=phobia;behaviour=spiders", "Main,terrain,phobia", "none", "" },
    };

    [Theory]
    [MemberData(nameof(Routes))]
    public void World_start_shows_the_routed_area(string keys, string shown, string cameraParent, string keysLeft)
    {
        using var w = TestWorld.WithAppScenes();
        Write(w.Prefs, keys);
        // Routing must be finished one step after the load, so the keys have to be stored before
        // it.
        w.Load("everything").Step();
        Assert.Equal(shown, Shown(w));
        Assert.Equal(cameraParent, CameraParent(w));
        // Having the right parent is not enough: the camera must also stand exactly at the target.
        // With "none" there is no object to compare with.
        if (cameraParent != "none")
            Assert.Equal(w.Object(cameraParent).Transform.Position, w.Object("Player").Transform.Position);
        Assert.Equal(keysLeft, KeysLeft(w.Prefs));
    }

    [Theory]
    [InlineData("smoking", 0, "welcome")]
    [InlineData("smoking", 1, "xrayresults")]
    [InlineData("smoking", 2, "stopgoctscan")]
    [InlineData("smoking", 3, "CTresults")]
    [InlineData("alcohol", 0, "alcoholintro")]
    [InlineData("alcohol", 1, "alcoholfollow")]
    [InlineData("alcohol", 2, "alcoholsolution")]
    [InlineData("alcohol", 3, "alcoholfinish")]
    public void The_hospital_shows_the_one_panel_of_its_stage(string behaviour, int stage, string panel)
    {
        using var w = TestWorld.WithAppScenes();
        Write(w.Prefs, $"nextscene=hospital;behaviour={behaviour};stage={stage}");
        w.Load("everything").Step();
        string[] panels = ["welcome", "xrayresults", "stopgoctscan", "CTresults", "alcoholintro", "alcoholfollow", "alcoholsolution", "alcoholfinish"];
        // Filtering all eight panels and comparing the whole list proves both that the right one
        // is visible and that the other seven are not.
        Assert.Equal([panel], panels.Where(w.Shown));
        // The panels sit beside a general object for each behaviour, and just the one that matches
        // may be visible.
        Assert.Equal(behaviour == "smoking", w.Shown("smoking"));
        Assert.Equal(behaviour == "alcohol", w.Shown("alcohol"));
    }

    [Fact]
    public void The_alcohol_visit_comes_back_to_its_stage_when_the_world_starts_again()
    {
        using var w = TestWorld.WithAppScenes();
        Write(w.Prefs, "nextscene=hospital;behaviour=alcohol;stage=2");
        w.Load("everything").Step();
        Assert.Equal("targetalcohol3", CameraParent(w));
        // The first start leaves nextscene=hospital in the store for alcohol, so the second start
        // takes the same route without any key being written again. Stage 2 gives targetalcohol3
        // both times.
        w.Load("dashboard").Step().Load("everything").Step();
        Assert.Equal("targetalcohol3", CameraParent(w));
        Assert.True(w.Shown("alcoholsolution"));
    }

    [Theory]
    [InlineData("dashboard")]
    [InlineData("register")]
    public void The_scene_routes_load_their_scene_and_drop_the_key(string route)
    {
        using var w = TestWorld.WithAppScenes();
        w.Prefs.SetString("nextscene", route);
        w.Load("everything").Step();
        Assert.False(w.Prefs.HasKey("nextscene"));
        // Which check applies depends on the scene library: a known route must load, an unknown
        // one must be logged by name. The key is gone in both cases.
        if (w.Runtime.Library.Contains(route)) Assert.Equal(route, w.SceneName);
        else Assert.Contains(w.Log.Lines, l => l.Contains($"No scene is named '{route}'"));
    }

    [Fact]
    public void Chat_moves_the_camera_and_changes_no_key()
    {
        using var w = TestWorld.WithAppScenes();
        w.Prefs.SetInt("SkipLearningScreenInt", 1);
        w.Load("everything").Step();
        // The world starts on the square, with Main and terrain visible. The press swaps Main for
        // chat, moves the camera, and leaves the stored key as it was.
        w.Press("ChatButton").Step();
        Assert.Equal("terrain,chat", Shown(w));
        Assert.Equal("chatTarget", CameraParent(w));
        Assert.Equal("SkipLearningScreenInt=1", KeysLeft(w.Prefs));
    }

    [Fact]
    public void The_second_level_signs_are_hidden_on_the_square()
    {
        using var w = TestWorld.WithAppScenes();
        w.Prefs.SetInt("SkipLearningScreenInt", 1);
        w.Load("everything");
        // Switches every child on by hand after the load, so that finding them off after the step
        // proves the hub hid them and that they did not merely start hidden.
        foreach (var child in w.Object("level2signs").Transform.Children) child.Object.SetActive(true);
        w.Step();
        // ActiveSelf is the child's own flag. Checking it shows that the children were switched
        // off themselves, not just hidden through a parent.
        Assert.All(w.Object("level2signs").Transform.Children, c => Assert.False(c.Object.ActiveSelf));
        Assert.True(w.Shown("signs"));
    }

    [Fact]
    public void The_camera_moves_with_its_target()
    {
        using var w = TestWorld.WithAppScenes();
        w.Load("everything").Step();
        var target = w.Object("targetTrainingPos").Transform;
        // No step is made between moving the target and the check, so the camera must follow
        // through its parent link and not through a per-frame copy.
        target.LocalPosition += new System.Numerics.Vector3(0, 0, -2);
        Assert.Equal(target.Position, w.Object("Player").Transform.Position);
        Assert.NotNull(w.Find<showhide3d>().MainCamera);
    }
}
