/*
 * Checks how the hospital signs pick a film and hand it on. A smoking sign multiplies its drawn
 * number by the JCP percentage and takes the bad film when the product reaches its bar; the
 * drinking sign goes by the chosen category. The link goes into VideoUrl, from which the film
 * section or the stream360 scene plays it, while stage records how far the visit has come. The
 * scene tests store the route first, load everything, then hold the gaze on a sign long enough to
 * set it off.
 */
using Selvaren.App.Core;
using Selvaren.App.Risk;
using Selvaren.App.Tests.World;
using Selvaren.Testing;

namespace Selvaren.App.Tests.Risk;

/// <summary>Which film the outcome signs choose, and where they send the user.</summary>
public class OutcomeFilmTests
{
    /// <summary>
    /// At 50 the film-scene sign needs a number of at least 10, which 10 of its 15 numbers meet,
    /// and the hub sign at least 9, which 16 of its 20 meet. Zero and negative percentages never
    /// reach a bar.
    /// </summary>
    public static TheoryData<float, int, int> Shares => new()
    {
        // JCP -> bad choices of the film-scene sign (r 5..19, m >= 5) and of the hub sign (r 5..24, m >= 4.5)
        { 0, 0, 0 }, { -14, 0, 0 }, { 14, 0, 0 }, { 19, 0, 1 }, { 26, 0, 7 }, { 27, 1, 8 }, { 43, 8, 14 },
        { 50, 10, 16 }, { 86, 14, 19 }, { 90, 14, 20 }, { 100, 15, 20 },
    };

    [Theory, MemberData(nameof(Shares))]
    public void The_share_of_bad_films_over_every_random_number_follows_the_percentage(float jcp, int filmScene, int hub)
    {
        // Range takes a start and a count, so this runs from 5 to 19 and the next from 5 to 24.
        // Going through all the numbers makes the result exact, with no random draw in it.
        Assert.Equal(filmScene, Enumerable.Range(5, 15).Count(r => OutcomeDraw.ChoosesBad(jcp, r, 5f)));
        Assert.Equal(hub, Enumerable.Range(5, 20).Count(r => OutcomeDraw.ChoosesBad(jcp, r, 4.5f)));
    }

    /// <summary>
    /// The percentages 100 and 0 take chance out of the test: at 100 the product is the drawn
    /// number itself, at least 5 and so over the bar, and at 0 it is 0.
    /// </summary>
    [Theory]
    [InlineData(100f, 100f, "smoking-bad")]
    [InlineData(0f, 0f, "smoking-good")]
    // The consultation's score arrives after the scene started: the sign goes by the percentage stored now.
    [InlineData(0f, 100f, "smoking-bad")]
    public void The_hub_sign_writes_the_route_and_the_film_section_plays_the_chosen_film(float atStart, float atChoice, string film)
    {
        using var w = TestWorld.WithAppScenes();
        HubRoutingTests.Write(w.Prefs, "nextscene=hospital;behaviour=smoking;stage=1;habitsdone=1");
        w.Prefs.SetFloat("JCP", atStart);
        w.Load("everything").Step();
        w.Prefs.SetFloat("JCP", atChoice);

        // The sign needs about 3 seconds of steady gaze: at 2.9 nothing has happened yet, and 3.1
        // in total sets it off.
        w.LookAt("xrayNext").StepSeconds(2.9f);
        Assert.False(w.Shown("films"));
        w.StepSeconds(0.2f);

        Assert.Equal("https://films.selvaren.app/outcome/" + film, w.Prefs.GetString("VideoUrl"));
        Assert.True(w.Shown("films"));
        Assert.Equal("hospital", w.Prefs.GetString("returntoscene"));
        Assert.Equal(2, w.Prefs.GetInt("stage"));
        w.StepUntil(() => w.Video.Playing is not null, "the film to play");
        Assert.EndsWith(film + ".mp4", w.Video.Playing!.Url);
    }

    // The drawn number times the percentage landing exactly on a sign's bar chooses the bad film; just under it, the good one.
    [Theory]
    [InlineData("xrayNext", 9, 50f, "outcome/smoking-bad")]   // 0.5 x 9 = 4.5, the hub sign's bar
    [InlineData("xrayNext", 9, 49f, "outcome/smoking-good")]
    [InlineData("ct360", 10, 50f, "ct/results-bad")]         // 0.5 x 10 = 5, the film-scene sign's bar
    [InlineData("ct360", 10, 49f, "ct/results-good")]
    public void A_sign_at_the_edge_of_its_bar_chooses_the_bad_film(string sign, int drawn, float jcp, string film)
    {
        using var w = TestWorld.WithAppScenes();
        // Each sign is tried at its own stage. At 49 the products are 4.41 for xrayNext and 4.9
        // for ct360, just short of 4.5 and 5.
        var stage = sign == "ct360" ? 3 : 1;
        HubRoutingTests.Write(w.Prefs, $"nextscene=hospital;behaviour=smoking;stage={stage};habitsdone=1");
        w.Prefs.SetFloat(PrefKeys.Float.JCP, jcp);
        w.Load("everything").Step();
        // Set after loading, so that it replaces the number the sign holds, and before the look,
        // because the choice is made from it then.
        w.Get<OutcomeSign>(sign).randomInt = drawn;

        w.LookAt(sign).StepSeconds(3.1f).Step();

        Assert.Equal("https://films.selvaren.app/" + film, w.Prefs.GetString(PrefKeys.Text.VideoUrl));
    }

    [Theory]
    [InlineData(100f, "results-bad")]
    [InlineData(0f, "results-good")]
    public void The_360_sign_leaves_for_the_film_scene_and_the_film_returns_to_the_hospital(float jcp, string film)
    {
        using var w = TestWorld.WithAppScenes();
        HubRoutingTests.Write(w.Prefs, "nextscene=hospital;behaviour=smoking;stage=3;habitsdone=1");
        w.Prefs.SetFloat("JCP", jcp);
        w.Load("everything").Step();
        w.LookAt("ct360").StepSeconds(3.1f).Step();

        Assert.Equal("stream360", w.SceneName);
        Assert.Equal("https://films.selvaren.app/ct/" + film, w.Prefs.GetString("VideoUrl"));
        // The film plays in another scene, so the way back is kept in nextscene, the same key that
        // opened the hospital above.
        Assert.Equal("hospital", w.Prefs.GetString("nextscene"));
        w.StepUntil(() => w.Video.Playing is not null, "the 360 film to play");
        Assert.EndsWith($"ct-{film}.mp4", w.Video.Playing!.Url);
    }

    [Theory]
    [InlineData("binge", "https://films.selvaren.app/alcohol/increasing-risk", "films")]
    [InlineData("dependent", "https://films.selvaren.app/alcohol/high-risk", "films")]
    [InlineData("guidelines", "before", "alcoholfinish")]
    [InlineData("", "before", "films")]
    public void The_drinking_sign_plays_the_category_film_or_ends_the_visit_for_the_guidelines(string category, string url, string shown)
    {
        using var w = TestWorld.WithAppScenes();
        HubRoutingTests.Write(w.Prefs, "nextscene=hospital;behaviour=alcohol;stage=1");
        // A marker that is no film link: finding it afterwards shows that the sign wrote nothing,
        // as happens for guidelines and when no category was chosen.
        w.Prefs.SetString("VideoUrl", "before");
        w.Load("everything").Step();
        if (category.Length > 0) w.Get<Selvaren.Engine.Button>($"cat_{category}Button").Press();

        w.LookAt("alcoholFollowChoose").StepSeconds(5.1f);

        Assert.Equal(url, w.Prefs.GetString("VideoUrl"));
        Assert.True(w.Shown(shown));
        // The stage becomes 3 in all four cases, also where no link was written or the visit ends.
        Assert.Equal(3, w.Prefs.GetInt("stage"));
        if (category.Length > 0) Assert.StartsWith($"You chose: {category}.", w.Text("alcoholFollowChooseSub"));
    }

    [Fact]
    public void Restarting_the_alcohol_visit_forgets_the_category_and_shows_the_intro()
    {
        using var w = TestWorld.WithAppScenes();
        HubRoutingTests.Write(w.Prefs, "nextscene=hospital;behaviour=alcohol;stage=3");
        // Stores the category directly, so the test can start at stage 3 without pressing a
        // category button first.
        w.Prefs.SetString("setCat", "binge");
        w.Load("everything").Step();
        w.LookAt("alcoholRestart").StepSeconds(3.1f);
        Assert.False(w.Prefs.HasKey("setCat"));
        Assert.Equal(0, w.Prefs.GetInt("stage"));
        Assert.True(w.Shown("alcoholintro"));
    }

    [Theory]
    [InlineData("nextscene=hospital;behaviour=smoking;stage=1;habitsdone=1", "", "xrayNext", 3.1f, "smokingBad")]
    [InlineData("nextscene=hospital;behaviour=alcohol;stage=1", "cat_bingeButton", "alcoholFollowChoose", 5.1f, "drinkingIncreasingRisk")]
    public void The_outcome_signs_take_their_films_from_the_settings(string route, string category, string sign, float dwell, string setting)
    {
        const string configured = "https://films.selvaren.app/theatre/calm-without-smoking";
        // The indexer sets one entry in the filmLinks that AppSettings already holds and does not
        // replace the collection, so other links keep their values.
        var settings = new Selvaren.App.Core.AppSettings { backendBaseUrl = "http://backend.test", filmLinks = { [setting] = configured } };
        using var w = TestWorld.WithAppScenes(settings: settings);
        HubRoutingTests.Write(w.Prefs, route);
        // At 100 the smoking sign chooses the bad film on any draw, so smokingBad is sure to be
        // the link it looks up.
        w.Prefs.SetFloat("JCP", 100);
        w.Load("everything").Step();
        if (category.Length > 0) w.Get<Selvaren.Engine.Button>(category).Press();

        w.LookAt(sign).StepSeconds(dwell).Step();

        Assert.Equal(configured, w.Prefs.GetString("VideoUrl"));
        w.StepUntil(() => w.Video.Playing is not null, "the configured film to play");
        Assert.EndsWith("theatre-calm.mp4", w.Video.Playing!.Url);
    }

    [Theory]
    [InlineData(1, "alcoholToSolution", "alcoholsolution", 2)]
    [InlineData(2, "alcoholToFinish", "alcoholfinish", 3)]
    public void The_alcohol_stages_move_on_in_the_hospital_and_leave_the_chosen_film_alone(int stage, string sign, string shown, int next)
    {
        using var w = TestWorld.WithAppScenes();
        HubRoutingTests.Write(w.Prefs, $"nextscene=hospital;behaviour=alcohol;stage={stage}");
        // Puts in place the link of an earlier choice. Finding it unchanged after the move shows
        // that these two signs go on to the next stage without choosing a film.
        w.Prefs.SetString("VideoUrl", "https://films.selvaren.app/alcohol/high-risk");
        w.Load("everything").Step();

        w.LookAt(sign).StepSeconds(3.1f).Step();

        Assert.True(w.Shown(shown));
        Assert.False(w.Shown("films"));
        Assert.Equal(next, w.Prefs.GetInt("stage"));
        Assert.Equal("https://films.selvaren.app/alcohol/high-risk", w.Prefs.GetString("VideoUrl"));
    }
}
