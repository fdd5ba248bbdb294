/*
 * Loads the hub scene, looks at a sign for a measured time or clicks it, and checks which areas
 * are shown, where the camera is parented and which prefs remain. The route table sets its prefs
 * before the load, so that each row starts from a visit already under way. Writing prefs from text
 * and reading the shown areas and the camera's parent are left to HubRoutingTests. One test swaps
 * the hub for a bare scene with a single sign, to show what a sign without a flag leaves alone.
 */
using Selvaren.Testing;

namespace Selvaren.App.Tests.World;

/// <summary>The destination signs of the real world: their flags write the route and the hub follows it.</summary>
public class DestinationSignTests
{
    /// <summary>
    /// Both key columns hold key=value pairs parted by semicolons. A key missing from the last
    /// column is not checked, so a row names only what the sign must write, clear or keep.
    /// </summary>
    public static TheoryData<string, string, string, string, string> Signs() => new()
    {
        // sign, keys before, area shown, camera parent, keys after (absent = "-")
        { "SignTraining", "SkipLearningScreenInt=1", "TrainingLevel,terrain", "targetTrainingPos", "SkipLearningScreenInt=0;nextscene=-" },
        { "SignHospitalSmoking", "SkipLearningScreenInt=1", "hospital", "targethospital0", "behaviour=smoking;stage=0;nextscene=-" },
        // a visit that has reached the CT wait or its result goes back there, not to the welcome
        { "SignHospitalSmoking", "SkipLearningScreenInt=1;CTstartpoint=x;delaynotification=5", "hospital", "waitingtgt", "behaviour=smoking;stage=2;nextscene=-" },
        { "SignHospitalSmoking", "SkipLearningScreenInt=1;CTstartpoint=x;ctResult=y", "hospital", "targethospital3", "behaviour=smoking;stage=3;nextscene=-" },
        // the theatre opens to its choice of films: the last film chosen does not play again
        { "SignFilms", "SkipLearningScreenInt=1;VideoUrl=https://films.selvaren.app/outcome/smoking-bad", "films", "targetfilm", "nextscene=-" },
        { "SignHospitalAlcohol", "SkipLearningScreenInt=1;setCat=binge", "hospital", "targetalcohol1", "nextscene=hospital;behaviour=alcohol;stage=0;setCat=-" },
        { "SignSharks", "SkipLearningScreenInt=1", "Main,terrain,phobia", "targetSharks", "nextscene=-;behaviour=-" },
        // heights starts at its first stage: with stage 0 the camera stayed on the square and the sign seemed dead
        { "SignHeights", "SkipLearningScreenInt=1", "Main,terrain,phobia", "targetPhobias1", "stage=1;nextscene=-;behaviour=-" },
        { "welcomeBack", "SkipLearningScreenInt=0;nextscene=hospital;behaviour=smoking;stage=0", "Main,terrain", "targetMainSmall", "SkipLearningScreenInt=1;nextscene=-;behaviour=-" },
        { "SignTrainingToSquare", "SkipLearningScreenInt=0", "Main,terrain", "targetMainSmall", "SkipLearningScreenInt=1" },
    };

    [Theory]
    [MemberData(nameof(Signs))]
    public void Five_seconds_on_a_sign_takes_the_route(string sign, string before, string shown, string cameraParent, string after)
    {
        using var w = TestWorld.WithAppScenes();
        HubRoutingTests.Write(w.Prefs, before);
        w.Load("everything").Step();
        // 4.8 seconds falls short of the five-second dwell and the next 0.3 brings the look to
        // 5.1, so the route must be taken between the two readings.
        w.LookAt(sign).StepSeconds(4.8f);
        var notYet = HubRoutingTests.Shown(w);
        w.StepSeconds(0.3f);
        Assert.NotEqual(shown, notYet);
        Assert.Equal(shown, HubRoutingTests.Shown(w));
        Assert.Equal(cameraParent, HubRoutingTests.CameraParent(w));
        // The row starts with a film address already stored; arriving at the theatre must not
        // start it.
        if (sign == "SignFilms") Assert.Empty(w.Video.Players.SelectMany(p => p.Played));
        foreach (var pair in after.Split(';'))
        {
            // Splits at the first equals sign, so a value may contain another.
            var (key, value) = (pair[..pair.IndexOf('=')], pair[(pair.IndexOf('=') + 1)..]);
            if (value == "-") Assert.False(w.Prefs.HasKey(key), $"{key} should be gone");
            else if (int.TryParse(value, out var n)) Assert.Equal(n, w.Prefs.GetInt(key));
            else Assert.Equal(value, w.Prefs.GetString(key));
        }
    }

    [Fact]
    public void Every_area_has_a_way_back_in_view_of_its_targets()
    {
        using var w = TestWorld.WithAppScenes();
        // phobia is listed twice because it has two ways back, one for the sharks and one for the
        // heights.
        foreach (var (area, back) in new[] { ("welcome", "welcomeBack"), ("alcoholfinish", "alcoholfinishBack"), ("films", "FilmBack"),
                     ("tip", "TipBack"), ("chat", "ChatBack"), ("phobia", "SharksBack"), ("phobia", "HeightsBack3") })
        {
            w.Load("everything").Step();
            Assert.True(w.Get<Selvaren.App.World.gazereset>(back).main, back);
            // Climbs from the sign's parent towards the root. Ending on null means the area was
            // never met, so the sign would not be shown and hidden along with it.
            var parent = w.Object(back).Transform.Parent;
            while (parent is not null && parent.Object.Name != area) parent = parent.Parent;
            Assert.True(parent is not null, $"{back} is not part of {area}");
        }
    }

    [Fact]
    public void A_sign_without_a_flag_writes_nothing()
    {
        // The sign has the same enter and exit handlers wired up but sets no flag, so the dwell
        // can run its course with no destination.
        using var w = TestWorld.WithScenes("""
            scene bare
            object Sign
              Collider
              gazereset
              on enter self:gazereset.MouseHoverChangeScene
              on exit self:gazereset.MouseExit
            """).Load("bare").Step();
        HubRoutingTests.Write(w.Prefs, "nextscene=tip;stage=2");
        // 5.2 seconds is past the dwell, so the prefs are unchanged because nothing was written,
        // not because the time was too short.
        w.LookAt("Sign").StepSeconds(5.2f);
        Assert.Equal("tip", w.Prefs.GetString("nextscene"));
        Assert.Equal(2, w.Prefs.GetInt("stage"));
        // The count catches a key added beside the two that were there.
        Assert.Equal(2, w.Prefs.Entries().Count);
    }

    [Fact]
    public void A_click_on_a_destination_sign_goes_at_once()
    {
        using var w = TestWorld.WithAppScenes();
        w.Prefs.SetInt("SkipLearningScreenInt", 1);
        w.Load("everything").Step();
        // A single frame is far too short for the dwell, so only the click can move the camera. No
        // frame follows it either: the move happens within the click.
        w.LookAt("SignSharks").Step();
        w.Runtime.Pointer.Click();
        Assert.Equal("targetSharks", HubRoutingTests.CameraParent(w));
    }

    [Fact]
    public void The_campfire_offers_a_way_to_write_about_the_journey()
    {
        using var w = TestWorld.WithAppScenes();
        w.Prefs.SetInt("SkipLearningScreenInt", 1);
        w.Load("everything").Step();
        w.LookAt("ChatSign").StepSeconds(5.1f);
        Assert.Equal("chatTarget", HubRoutingTests.CameraParent(w));

        // This sign needs a shorter look than the route signs: 3.1 seconds is enough. One more
        // frame runs before the scene name is read.
        w.LookAt("ChatWrite").StepSeconds(3.1f).Step();
        Assert.Equal("feedback", w.SceneName);
    }
}
