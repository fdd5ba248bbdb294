/*
 * Follows signs in the app's own scenes from a person's look to the scene, preferences and texts
 * that result. A test opens a TestWorld, writes the preferences that decide the outcome, loads a
 * scene and steps once before looking. Looking at a sign long enough fires it, and a few more
 * steps let a scene change finish before anything is asserted.
 */
using Selvaren.App.Tests.World;
using Selvaren.Testing;

namespace Selvaren.App.Tests.Content;

/// <summary>The older film signs and the photo spot where a person meets them, followed to where they lead.</summary>
public class PlacedFilmSignsTests
{
    [Theory]
    [InlineData("otherlandscape", "", "LandscapeFilm", "flatfilm", "https://films.selvaren.app/theatre/calm-without-smoking")]
    [InlineData("everything", "nextscene=hospital;behaviour=smoking;stage=1;habitsdone=1", "xrayFullScreen", "flatfilm", "https://films.selvaren.app/theatre/breathing-easy")]
    [InlineData("everything", "nextscene=hospital;behaviour=alcohol;stage=3", "alcoholLowRiskFilm", "everything", "https://films.selvaren.app/alcohol/low-risk")]
    public void Each_sign_leads_to_its_film(string scene, string route, string sign, string arrivesIn, string link)
    {
        using var w = TestWorld.WithAppScenes();
        // The ledger's balance lets the person in; the older vote flow's counter is empty.
        w.Prefs.SetInt("pluvosBalance", 23650);
        // The route has to be in the preferences before Load, so that the scene starts with it; an
        // empty one writes nothing.
        if (route.Length > 0) HubRoutingTests.Write(w.Prefs, route);
        w.Load(scene).Step();

        // The look must outlast the sign's dwell time, which 3.1 seconds does.
        w.LookAt(sign).StepSeconds(3.1f).LookAway().Step(2);

        Assert.Equal(arrivesIn, w.SceneName);
        Assert.Equal(link, w.Prefs.GetString("VideoUrl"));
        if (scene == "otherlandscape") Assert.Equal("otherlandscape", w.Prefs.GetString("returnToScene"));
        if (arrivesIn == "everything") Assert.True(w.Shown("FilmSphere"), "the 360 film is not round the viewer");
    }

    [Fact]
    public void The_hospital_full_screen_sign_names_its_stage_and_the_scene_after_the_vote()
    {
        using var w = TestWorld.WithAppScenes();
        HubRoutingTests.Write(w.Prefs, "nextscene=hospital;behaviour=smoking;stage=1;habitsdone=1");
        w.Load("everything").Step();
        w.LookAt("xrayFullScreen").StepSeconds(3.1f).Step();

        Assert.Equal(1, w.Prefs.GetInt("hospitalScene"));
        Assert.Equal("everything", w.Prefs.GetString("returnToScene"));
    }

    [Fact]
    public void The_landscape_film_refuses_a_low_balance_and_offers_the_dashboard()
    {
        // The two counters disagree so that the test shows which one decides: the refusal and its
        // P$:50 come from pluvosBalance, and the 900 in pluvosP lets nobody in.
        using var w = TestWorld.WithAppScenes();
        w.Prefs.SetInt("pluvosBalance", 50);
        w.Prefs.SetInt("pluvosP", 900);
        w.Load("otherlandscape").Step();
        w.LookAt("LandscapeFilm").StepSeconds(3.1f).LookAway().Step();

        Assert.Equal("otherlandscape", w.SceneName);
        Assert.True(w.Shown("LandscapeRefusal"));
        Assert.StartsWith("P$:50", w.Text("LandscapeRefusalText"));
        w.Get<Selvaren.Engine.Button>("LandscapeRefusalGo").Press();
        w.Step(2);
        Assert.Equal("dashboard", w.SceneName);
    }

    [Fact]
    public void The_photo_spot_counts_the_look_and_keeps_the_score()
    {
        using var w = TestWorld.WithAppScenes();
        w.Load("otherlandscape").Step();
        w.LookAt("PhotoSpot").StepSeconds(2f).LookAway().Step();

        var kept = w.Prefs.GetInt("badgescore");
        Assert.True(kept > 0, "the look earned nothing");
        Assert.True(int.Parse(w.Text("PhotoSpotScore")) > 0, "the spot showed no score while looked at");

        // Loading the scene again gives it new objects, so the earlier score can only survive
        // through the preferences.
        w.Load("otherlandscape").Step().LookAt("PhotoSpot").Step().LookAway().Step();
        Assert.True(w.Prefs.GetInt("badgescore") >= kept, "the score of the first visit was lost");
    }
}
