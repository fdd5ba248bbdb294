/*
 * Runs the star ratings, the gaze score, the signposts' favourite markers and the favourites list
 * inside a simulated world with scripted web replies. A test either writes a small scene of its
 * own or opens the app's scenes, sets the stored preferences and the replies, and only then loads
 * the scene, because loading is what starts the requests. From there it moves time on by steps,
 * looking at or pressing things, and waits for a condition before it asserts. The preference
 * dbuserid stands for a registered user; tests that leave it unset expect the register texts and
 * no fetch of favourites.
 */
using Selvaren.App.Content;
using Selvaren.Engine;
using Selvaren.Testing;

namespace Selvaren.App.Tests.Content;

/// <summary>Star ratings on the film signs and the favourite markers of the signposts.</summary>
public class RatingsAndFavouritesTests
{
    /// <summary>
    /// Two ratings of the same film light separate sets of signs, S1 to S3 and L1 to L3, so they
    /// can be counted apart. All six start hidden, so a sign that shows was lit by a component.
    /// </summary>
    private const string Stars = """
        scene stars
        object Rating
          averagetipfortest filmURL="f1" star1=S1 star2=S2 star3=S3 score=Score
        object Likes
          votingstars filmURL="f1" star1=L1 star2=L2 star3=L3
        object S1 hidden
        object S2 hidden
        object S3 hidden
        object L1 hidden
        object L2 hidden
        object L3 hidden
        object Score
          Label text=""
        """;

    /// <summary>
    /// Builds the world for both ratings at once. Both Answered flags are awaited because the signs
    /// start dark: a test expecting no stars would otherwise pass before any reply had arrived. The
    /// caller disposes the world.
    /// </summary>
    private static TestWorld StarsWith(string average, string votes)
    {
        var w = TestWorld.WithScenes(Stars);
        w.Http.On("filmaveragescores.php", average);
        w.Http.On("votingstars.php", votes);
        w.Load("stars");
        w.StepUntil(() => w.Find<averagetipfortest>().Answered && w.Find<votingstars>().Answered, "both ratings answered");
        return w;
    }

    /// <summary>
    /// Counts how many of the three signs show, not which ones, so a result of 2 does not prove
    /// that the first two are lit.
    /// </summary>
    private static int Lit(TestWorld w, string prefix) => Enumerable.Range(1, 3).Count(i => w.Shown(prefix + i));

    /// <summary>
    /// The scores come in pairs on either side of a limit: 250 lights nothing and 251 one star, 450
    /// one and 451 two, 750 two and 751 three. A limit itself therefore still belongs to the lower
    /// band.
    /// </summary>
    [Theory]
    [InlineData(250, 0)]
    [InlineData(251, 1)]
    [InlineData(450, 1)]
    [InlineData(451, 2)]
    [InlineData(750, 2)]
    [InlineData(751, 3)]
    public void Average_tip_bands(int score, int stars)
    {
        // The doubled braces are escapes, so a score of 251 is sent as {"score":251}. The votes
        // reply is an empty array, which still counts as answered and lets StarsWith return.
        using var w = StarsWith($"{{\"score\":{score}}}", "[]");
        Assert.Equal(stars, Lit(w, "S"));
        Assert.Equal(score.ToString(), w.Text("Score"));
    }

    /// <summary>
    /// With bad votes the ratio is the whole part of good divided by bad: 7 and 2 give 3, not 3.5.
    /// With no bad votes there is nothing to divide by and the good count alone decides: 10 gives
    /// 0, 15 gives 3, 30 gives 8 and 60 gives 12. The stars follow the ratio: 3 lights one, 5 two,
    /// 6 and above three.
    /// </summary>
    [Theory]
    [InlineData(7, 2, 3, 1)]
    [InlineData(10, 2, 5, 2)]
    [InlineData(12, 2, 6, 3)]
    [InlineData(2, 2, 1, 0)]
    [InlineData(15, 0, 3, 1)]
    [InlineData(30, 0, 8, 3)]
    [InlineData(60, 0, 12, 3)]
    [InlineData(10, 0, 0, 0)]
    [InlineData(0, 0, 0, 0)]
    public void Like_ratio_bands(int good, int bad, int ratio, int stars)
    {
        // The 40 "broken" votes sit between the other two and must count for neither. Added to the
        // good ones they would turn 7 against 2 from a ratio of 3 into 47 / 2 = 23.
        using var w = StarsWith("{\"score\":0}",
            $"[{{\"Voted\":\"good\",\"count\":{good}}},{{\"Voted\":\"broken\",\"count\":40}},{{\"Voted\":\"bad\",\"count\":{bad}}}]");
        Assert.Equal(ratio, w.Find<votingstars>().likeratio);
        Assert.Equal(stars, Lit(w, "L"));
    }

    [Fact]
    public void Unreadable_or_failed_ratings_leave_the_stars_off()
    {
        // StarsWith returns only once both components report Answered, so a reply that cannot be
        // parsed has to set that flag too. The warning is compared as a whole log line.
        using var w = StarsWith("not json", "also not json");
        Assert.Equal(0, Lit(w, "S") + Lit(w, "L"));
        Assert.Contains("Warning. Json data is invalid", w.Log.Lines);
    }

    /// <summary>
    /// The gaze frames add up to 0.01 + 0.49 + 0.5 = 1 second, after which the label shows 1.
    /// Looking away adds the last point and the stored badgescore is 2.
    /// </summary>
    [Fact]
    public void A_gaze_score_of_two_half_second_frames_adds_0_then_1_and_1_more_on_leaving()
    {
        using var w = TestWorld.WithScenes("""
            scene gaze
            object Bird
              Collider
              photoscore PainMultiplier=1 score=Score
              on enter self:photoscore.MouseHoverChangeScene
              on exit self:photoscore.MouseExit
            object Score
              Label text=""
            """);
        w.Load("gaze").Step();
        // This short frame lets the gaze enter the bird. The score read after it shows that
        // entering alone earns nothing.
        w.LookAt("Bird").Step(1, 0.01f);
        var start = w.Find<photoscore>().badgescore;
        Assert.Equal(0, start);
        w.Step(1, 0.49f).Step(1, 0.5f);
        Assert.Equal("1", w.Text("Score"));
        // The exit gets a frame to run before the stored score is read.
        w.LookAway().Step(1, 0.01f);
        Assert.Equal(2, w.Prefs.GetInt("badgescore"));
    }

    /// <summary>
    /// The marker to be shown is the hidden object node_id34, placed differently on purpose: inside
    /// Frame on PostA, directly under PostB, and absent from PostC, whose other hidden child must
    /// stay hidden. Favs carries the components that fetch, store and match the favourites.
    /// </summary>
    private const string Posts = """
        scene posts
        object PostA tag=signpost
          ToggleShowHideVideo VideoUrlLink="https://films.test/a"
          object Frame
            object node_id34 hidden
        object PostB tag=signpost
          ToggleShowHideVideo VideoUrlLink="https://films.test/b"
          object node_id34 hidden
        object PostC tag=signpost
          ToggleShowHideVideo VideoUrlLink="https://films.test/c"
          object Other hidden
        object Favs
          getfavbatch
          getfav
          matchfav
        """;

    [Fact]
    public void A_teleport_fetches_the_favourites_again_and_marks_the_new_ones()
    {
        // The line break has to be added by hand: a raw string ends without one, and "object
        // Player" would otherwise run on from "matchfav".
        using var w = TestWorld.WithScenes(Posts + "\n" + """
            object Player tag=MainCamera pos=0,1.7,5
            object Teleport
              Collider size=1,1,1
              MoveCamera cameratarget=Spot
              on enter self:MoveCamera.MouseHoverChangeScene
              on exit self:MoveCamera.MouseExit
            object Spot pos=0,0,30
            """);
        w.Prefs.SetInt("dbuserid", 4);
        w.Http.On("alluserfavess.php", """[{"data":[{"URL":"https://films.test/a"}]}]""");
        w.Load("posts");
        // The stored file shows that the fetch is done; the extra step gives the matching a frame
        // to work from it. Only then does an unmarked PostB mean that b is no favourite.
        w.StepUntil(() => w.Platform.Files.Exists(FavouriteFilms.File), "the first fetch to be stored").Step();
        Assert.False(w.Object("PostB").Transform.Children[0].Object.ActiveSelf);

        // The reply is swapped after the first fetch has been stored, so b can only come from a
        // new one. A gaze of 3.1 seconds is long enough to set the teleport off.
        w.Http.On("alluserfavess.php", """[{"data":[{"URL":"https://films.test/b"}]}]""");
        w.LookAt("Teleport").StepSeconds(3.1f).LookAway();
        w.StepUntil(() => w.Object("PostB").Transform.Children[0].Object.ActiveSelf, "b marked after the teleport's fetch");
        Assert.Equal(2, w.Http.To("alluserfavess.php").Count());
    }

    [Fact]
    public void Favourites_in_brackets_are_stored_without_them_and_mark_exactly_their_signposts()
    {
        using var w = TestWorld.WithScenes(Posts);
        w.Prefs.SetInt("dbuserid", 4);
        // Three awkward entries: a has a trailing space, c belongs to a signpost without a marker,
        // and zzz to no signpost at all.
        w.Http.On("alluserfavess.php", """[{"data":[{"URL":"https://films.test/a "},{"URL":"https://films.test/c"},{"URL":"https://films.test/zzz"}]}]""");
        w.Load("posts");
        w.StepUntil(() => w.Platform.Files.Exists(FavouriteFilms.File), "the favourites file").Step();

        // Only the outer square brackets go. The text between them is stored as it came, including
        // the space after a.
        Assert.Equal("""{"data":[{"URL":"https://films.test/a "},{"URL":"https://films.test/c"},{"URL":"https://films.test/zzz"}]}""",
            w.Platform.Files.ReadText(FavouriteFilms.File));
        // PostA's first child is Frame and the marker is Frame's child, so the search has to go
        // deeper than the direct children.
        Assert.True(w.Object("PostA").Transform.Children[0].Children[0].Object.ActiveSelf, "a's marker, trailing space and all");
        Assert.False(w.Object("PostB").Transform.Children[0].Object.ActiveSelf);
        Assert.False(w.Shown("Other"));
        // Single also fails if the favourites were fetched more than once.
        Assert.Equal("4", w.Http.Single("alluserfavess.php").Field("userid"));
    }

    [Fact]
    public void A_null_among_the_favourites_is_passed_over_and_the_others_are_marked()
    {
        using var w = TestWorld.WithScenes(Posts);
        w.Prefs.SetInt("dbuserid", 4);
        // There is a null on both sides of the real entry. If the first one stopped the matching,
        // b would never be marked and the wait below would fail.
        w.Http.On("alluserfavess.php", """[{"data":[null,{"URL":"https://films.test/b"},null]}]""");
        w.Load("posts");
        w.StepUntil(() => w.Object("PostB").Transform.Children[0].Object.ActiveSelf, "b marked");
        Assert.False(w.Object("PostA").Transform.Children[0].Children[0].Object.ActiveSelf);
    }

    /// <summary>
    /// Being unregistered comes from leaving dbuserid unset. The headset only changes which
    /// register text is shown; the missing heart and the missing fetch are the same in both cases.
    /// </summary>
    [Theory]
    [InlineData(false, favouriteinfo.RegisterFirstOnScreen)]
    [InlineData(true, favouriteinfo.RegisterFirst)]
    public void An_unregistered_user_gets_the_register_text_no_heart_and_no_fetch(bool headset, string shown)
    {
        using var w = TestWorld.WithAppScenes();
        if (headset) w.PutHeadsetOn();
        w.Prefs.SetString("nextscene", "tip");
        // Three frames pass before the checks, since "no request was sent" means little before the
        // scene has had time to send one.
        w.Load("everything").Step(3);

        Assert.Equal(shown, w.Text("TipFavText"));
        Assert.False(w.Shown("TipOption1500"));
        Assert.True(w.Shown("TipOptionRegister"));
        Assert.Empty(w.Http.To("alluserfavess.php"));
    }

    /// <summary>
    /// The text, the caption and the place of the heart depend on one another: the text sends
    /// people to a sign below it by its caption. Changing the caption or moving the sign means
    /// changing the texts as well.
    /// </summary>
    [Fact]
    public void A_registered_user_is_sent_to_the_heart_and_the_heart_is_the_sign_below_that_keeps_the_film()
    {
        using var w = TestWorld.WithAppScenes();
        w.Prefs.SetInt("dbuserid", 4);
        w.Prefs.SetString("nextscene", "tip");
        w.Load("everything").Step(3);

        Assert.Equal(favouriteinfo.ChooseTheHeart, w.Text("TipFavText"));
        Assert.True(w.Shown("TipOption1500"));
        Assert.False(w.Shown("TipOptionRegister"));
        var caption = w.Get<Button>("TipOption1500Button").text;
        Assert.Equal(favouriteinfo.KeepCaption, caption);
        Assert.Contains('\u2665', caption);
        Assert.True(w.Object("TipOption1500").Transform.Position.Y < w.Object("TipBoard").Transform.Position.Y, "the heart is below the text");
        // The texts that send the person to it name it as it shows.
        Assert.Contains(caption, filmvotes2.Ask(1500, "A film"));
        Assert.Contains(caption, favourites.NoFavourites);
    }

    /// <summary>
    /// The same route, userfavess.php, answers two questions, told apart by the url field: with it,
    /// whether that one film is kept ("1" or "0"); without it, the whole list. The scripted replies
    /// in the tests below split on that field too.
    /// </summary>
    [Fact]
    public void The_favourites_list_names_every_favourite_by_title_and_the_heart_follows_the_reply()
    {
        using var w = TestWorld.WithAppScenes();
        w.Prefs.SetInt("dbuserid", 4);
        // A catalogue film is named from the catalogue, another by the backend's title, one with neither never by its link.
        w.Http.On("userfavess.php", r => ScriptedReply.Ok(r.Fields.Any(f => f.Name == "url") ? "1"
            : """{"data":[{"URL":"https://films.selvaren.app/theatre/breathing-easy","title":"https://films.selvaren.app/theatre/breathing-easy"},{"URL":"u2","title":"Two"},{"URL":"u3","title":""}]}"""));
        w.Load("favourites");
        // The list and the heart come from separate requests, so the wait covers both and assumes
        // no order between them.
        w.StepUntil(() => w.Find<favourites>().Shown.Count == 3 && w.Shown("FirstFilmHeart"), "the list and the heart");

        Assert.Equal(["Theatre film 1: Breathing easy", "Two", FilmCatalogue.UnknownTitle], w.Find<favourites>().Shown);
        // This label is for the message about an empty list, so it stays blank while films are
        // listed.
        Assert.Equal("", w.Text("FavouriteList"));
        // The list asks the development backend; the heart asks the backend.
        Assert.Equal(["http://backend.test/", "http://dev.test/"],
            w.Http.To("userfavess.php").Select(r => r.Url.GetLeftPart(UriPartial.Authority) + "/").Order());

        Assert.False(w.Shown("ToRegister"));

        // A second world without dbuserid shows the other side: the way to register appears and
        // not a single request leaves.
        using var nobody = TestWorld.WithAppScenes().Load("favourites").Step(2);
        Assert.Equal(favourites.RegisterFirstOnScreen, nobody.Text("FavouritesError"));
        Assert.True(nobody.Shown("ToRegister"));
        Assert.Empty(nobody.Http.Requests);
    }

    /// <summary>
    /// The link decides the scene: the theatre film opens in flatfilm and the outcome film in
    /// stream360. The last value is where that scene leads when the film was not started from the
    /// list.
    /// </summary>
    [Theory]
    [InlineData("https://films.selvaren.app/theatre/breathing-easy", "flatfilm", "FlatFilmBack", "vote")]
    [InlineData("https://films.selvaren.app/outcome/smoking-good", "stream360", "Film360Back", "everything")]
    public void A_favourite_plays_in_the_scene_its_kind_needs_and_comes_back_to_the_list(string link, string scene, string back, string ownWayOn)
    {
        using var w = TestWorld.WithAppScenes();
        w.Prefs.SetInt("dbuserid", 4);
        w.Prefs.SetInt("SkipLearningScreenInt", 1);
        w.Http.On("userfavess.php", r => ScriptedReply.Ok(r.Fields.Any(f => f.Name == "url") ? "0" : $$"""{"data":[{"URL":"{{link}}","title":""}]}"""));
        w.Load("favourites");
        w.StepUntil(() => w.Find<favourites>().Shown.Count == 1, "the list");
        PressInRow(w, "Play");
        w.StepUntilScene(scene).Step(2);
        Assert.Equal(link, w.Prefs.GetString("VideoUrl"));
        Assert.Equal(FilmReturn.BackToFavourites, w.Text(back + "Title"));
        // The flat film waits for its start button; the other scene has a film playing without
        // one.
        if (scene == "flatfilm") w.Press("FlatFilmStartButton").Step();
        var film = w.Video.Playing!;
        film.Prepare(10);
        film.End();
        w.StepUntilScene("favourites");

        // The back sign goes to the list as the film's end does.
        w.StepUntil(() => w.Find<favourites>().Shown.Count == 1, "the list again");
        PressInRow(w, "Play");
        w.StepUntilScene(scene).Step();
        w.LookAt(back).StepSeconds(3.1f).LookAway().StepUntilScene("favourites");

        // The same film started anywhere else goes its own way on.
        w.Load(scene).Step(2);
        // VideoUrl still holds the same film from the list, so only the way it was started
        // differs. The return to the favourites must be used up by now, or this sign would still
        // name them.
        Assert.Equal("Back to the world", w.Text(back + "Title"));
        if (scene == "flatfilm") w.Press("FlatFilmStartButton").Step();
        w.Video.Playing!.Prepare(10);
        w.Video.Playing!.End();
        w.StepUntilScene(ownWayOn);
    }

    [Fact]
    public void A_removed_favourite_leaves_the_list_and_the_backend_is_told_which()
    {
        using var w = TestWorld.WithAppScenes();
        w.Prefs.SetInt("dbuserid", 4);
        w.Http.On("userfavess.php", r => ScriptedReply.Ok(r.Fields.Any(f => f.Name == "url") ? "0" : """{"data":[{"URL":"u2","title":"Two"}]}"""))
            .On("removefavourite.php", "1");
        w.Load("favourites");
        w.StepUntil(() => w.Find<favourites>().Shown.Count == 1, "the list");
        PressInRow(w, "Remove");
        w.StepUntil(() => w.Find<favourites>().Shown.Count == 0, "the removal");

        // Compares names, values and order of the fields, so reordering them in the request fails
        // here as well.
        Assert.Equal([("user", "4"), ("url", "u2")], w.Http.Single("removefavourite.php").Fields);
        Assert.Equal(favourites.NoFavourites, w.Text("FavouriteList"));
        Assert.Equal("\"Two\" is no longer one of your favourites", w.Runtime.Status.Message);
    }

    /// <summary>
    /// Nulls are passed over, and a list of nothing but nulls is empty without being an error. An
    /// element that is no object, such as 5, makes the whole reply unreadable, so "Two" is not
    /// shown either. The same goes for data that is not an array.
    /// </summary>
    [Theory]
    [InlineData("""{"data":[null,{"URL":"u2","title":"Two"},null]}""", new[] { "Two" }, "")]
    [InlineData("""{"data":[null]}""", new string[0], "")]
    [InlineData("""{"data":[5,{"URL":"u2","title":"Two"}]}""", new string[0], favourites.Unreadable)]
    [InlineData("""{"data":{"URL":"u2"}}""", new string[0], favourites.Unreadable)]
    public void The_favourites_list_shows_the_films_a_reply_holds_or_says_it_could_not_read_it(string reply, string[] shown, string error)
    {
        using var w = TestWorld.WithAppScenes();
        w.Prefs.SetInt("dbuserid", 4);
        w.Http.On("userfavess.php", r => ScriptedReply.Ok(r.Fields.Any(f => f.Name == "url") ? "0" : reply));
        // Three of the four replies leave the list empty, so its count cannot tell when the answer
        // is in. The test waits for the running tasks to finish, after one step that lets them
        // start.
        w.Load("favourites").Step().StepUntil(() => w.Runtime.Tasks.Count == 0, "the list to be answered");

        Assert.Equal(shown, w.Find<favourites>().Shown);
        Assert.Equal(error, w.Text("FavouritesError"));
        Assert.Equal(shown.Length > 0, w.Shown("Favourites"));
    }

    /// <summary>
    /// The rows are removed from the bottom up: Last() picks the second film's button, whose
    /// removal must leave the heart, and then the first film goes and takes the heart with it.
    /// </summary>
    [Fact]
    public void Removing_the_film_whose_heart_shows_takes_the_heart_away_with_it()
    {
        const string link = "https://films.selvaren.app/theatre/breathing-easy";
        using var w = TestWorld.WithAppScenes();
        w.Prefs.SetInt("dbuserid", 4);
        w.Http.On("userfavess.php", r => ScriptedReply.Ok(r.Fields.Any(f => f.Name == "url") ? "1" : $$"""{"data":[{"URL":"{{link}}","title":""},{"URL":"u2","title":"Two"}]}"""))
            .On("removefavourite.php", "1");
        w.Load("favourites");
        w.StepUntil(() => w.Find<favourites>().Shown.Count == 2 && w.Shown("FirstFilmHeart"), "the list and the heart");

        // Another film's removal leaves the heart: it belongs to the film it names.
        w.Runtime.Scene!.Objects.Where(o => o.Name == "Remove" && o.ActiveInHierarchy).Select(o => o.GetComponent<Button>()).Last()!.Press();
        w.StepUntil(() => w.Find<favourites>().Shown.Count == 1, "the first removal");
        Assert.True(w.Shown("FirstFilmHeart"));

        // One row is left by now, which is what PressInRow needs.
        PressInRow(w, "Remove");
        w.StepUntil(() => w.Find<favourites>().Shown.Count == 0, "the second removal");
        Assert.Equal(favourites.NoFavourites, w.Text("FavouriteList"));
        Assert.False(w.Shown("FirstFilmHeart"), "no heart for a film that is no longer kept");
    }

    /// <summary>
    /// Looks only at buttons that are active in the scene, so hidden ones of the same name do not
    /// count. Single throws when there is none or more than one, so call this only while exactly
    /// one film is listed.
    /// </summary>
    private static void PressInRow(TestWorld w, string button) =>
        w.Runtime.Scene!.Objects.Where(o => o.Name == button && o.ActiveInHierarchy).Select(o => o.GetComponent<Button>()).Single()!.Press();

    [Fact]
    public void An_empty_favourites_list_says_so()
    {
        using var w = TestWorld.WithAppScenes();
        w.Prefs.SetInt("dbuserid", 4);
        w.Http.On("userfavess.php", r => ScriptedReply.Ok(r.Fields.Any(f => f.Name == "url") ? "0" : """{"data":[]}"""));
        w.Load("favourites");
        // Waits for the text and not for a count of 0, which would hold before the reply had come.
        w.StepUntil(() => w.Text("FavouriteList").Length > 0, "the list");
        Assert.Equal(favourites.NoFavourites, w.Text("FavouriteList"));
        Assert.Equal("", w.Text("FavouritesError"));
        // No empty frame where the films would be.
        Assert.False(w.Shown("Favourites"));
    }
}
