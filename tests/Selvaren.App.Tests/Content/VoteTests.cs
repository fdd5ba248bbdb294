/*
 * Follows the tip for a film from the gaze that chooses it to the vote, the booking, the balance
 * and the scene that comes next. VoteSection opens the tip part of the hub scene, where an amount
 * must be chosen twice, and VoteScene opens the separate vote scene, where one choice is enough.
 * Both take a setup action that runs before the scene is loaded, so preferences and replies are in
 * place when it starts. Balances live in the pluvos preferences: some tests expect local
 * arithmetic, others the figures returned by setgetpluvos.php.
 */
using Selvaren.App.Content;
using Selvaren.Engine;
using Selvaren.Testing;

namespace Selvaren.App.Tests.Content;

/// <summary>The tip after a film: the hub's vote section and the older vote scene.</summary>
public class VoteTests
{
    /// <summary>
    /// This link has the catalogue title "Theatre film 1: Breathing easy", which the expected
    /// questions, messages and booking descriptions spell out. Changing one means changing the
    /// others.
    /// </summary>
    private const string Film = "https://films.selvaren.app/theatre/breathing-easy";

    /// <summary>
    /// The nextscene value makes the hub open at its tip section. The setup runs after the
    /// defaults, so a test can override them.
    /// </summary>
    private static TestWorld VoteSection(Action<TestWorld> setup)
    {
        var w = TestWorld.WithAppScenes();
        w.Prefs.SetString("VideoUrl", Film);
        w.Prefs.SetString("nextscene", "tip");
        w.Prefs.SetInt("SkipLearningScreenInt", 1);
        setup(w);
        return w.Load("everything").Step();
    }

    /// <summary>An amount chosen once is asked about; chosen again, it is paid.</summary>
    private static TestWorld Tip(TestWorld w, string option) =>
        w.LookAt(option).StepSeconds(3.1f).LookAway().Step().LookAt(option).StepSeconds(3.1f).LookAway();

    /// <summary>
    /// Without a user number everything is worked out locally: 300 - 500 = -200 for the balance and
    /// 40 + 500 = 540 for the amount spent. The vote is posted, but no booking is sent, and the "0"
    /// in reply does not stop the charge here.
    /// </summary>
    [Fact]
    public void An_unregistered_vote_of_500_on_a_balance_of_300_goes_below_zero_and_is_posted_for_user_0()
    {
        using var w = VoteSection(w =>
        {
            w.Prefs.SetInt("pluvosBalance", 300);
            w.Prefs.SetInt("pluvosSpent", 40);
            w.Http.On("filmvote.php", "0");
        });
        Tip(w, "TipOption500");
        w.StepUntil(() => w.Shown("Paving"), "the route back to the square");

        var vote = w.Http.Single("filmvote.php");
        Assert.Equal([("voteis", "500"), ("filmid", Film), ("userid", "0")], vote.Fields);
        Assert.Equal(-200, w.Prefs.GetInt("pluvosBalance"));
        Assert.Equal(540, w.Prefs.GetInt("pluvosSpent"));
        Assert.Empty(w.Http.To("setgetpluvos.php"));
    }

    /// <summary>
    /// The new balance is earnt plus bought less spent from the reply: 2000 + 500 - 1250 = 1250.
    /// The local 99999 is set so far off that taking 750 from it could not give the same figure.
    /// </summary>
    [Fact]
    public void A_registered_vote_books_the_tip_and_takes_the_servers_balance_whatever_the_local_one()
    {
        using var w = VoteSection(w =>
        {
            w.Prefs.SetInt("dbuserid", 12);
            w.Prefs.SetInt("pluvosBalance", 99999);
            w.Prefs.SetString("returntoscene", "phobia");
            w.Http.On("filmvote.php", "1");
            w.Http.On("setgetpluvos.php", """{"Earnt":2000,"Bought":500,"Spent":1250}""");
        });
        Tip(w, "TipOption750");
        w.StepUntil(() => w.Http.To("setgetpluvos.php").Any() && w.Prefs.GetInt("pluvosBalance") == 1250, "the booking");

        var booking = w.Http.Single("setgetpluvos.php");
        Assert.Equal([("pluvoType", "Spent"), ("pluvosValue", "750"), ("description", "Film Tip: Theatre film 1: Breathing easy"), ("userid", "12")], booking.Fields);
        Assert.Equal((2000, 500, 1250), (w.Prefs.GetInt("pluvosEarnt"), w.Prefs.GetInt("pluvosBought"), w.Prefs.GetInt("pluvosSpent")));
        w.Step();
        Assert.True(w.Shown("phobia"), "the route back follows returntoscene");
        // The return scene is used once and then forgotten, so it cannot steer a later visit.
        Assert.False(w.Prefs.HasKey("returntoscene"));
    }

    /// <summary>
    /// One look at an amount asks, and a look at a different amount asks again instead of
    /// confirming the first. Neither may send a vote or a booking.
    /// </summary>
    [Fact]
    public void Spending_asks_first_and_another_amount_changes_the_question_without_paying()
    {
        using var w = VoteSection(w => w.Prefs.SetInt("dbuserid", 12));
        var instruction = w.Text("TipBoardText");
        w.LookAt("TipOption750").StepSeconds(3.1f).LookAway().Step();
        Assert.Equal(filmvotes2.Ask(750, "Theatre film 1: Breathing easy"), w.Text("TipBoardText"));
        w.LookAt("TipOption1500").StepSeconds(3.1f).LookAway().Step();
        Assert.StartsWith("Keep \"Theatre film 1: Breathing easy\" in your favourites for 1,500 Pluvos?", w.Text("TipBoardText"));
        Assert.Empty(w.Http.To("filmvote.php"));
        Assert.Empty(w.Http.To("setgetpluvos.php"));
        Assert.NotEqual(instruction, w.Text("TipBoardText"));
    }

    /// <summary>
    /// The values are the option, whether the film is kept already, the reply to the vote, whether
    /// a booking follows, and the message. A plain tip goes by the vote's reply, so "0" means no
    /// charge. A keep goes by the first answer: "1" ends it before any vote, while "0" leads to a
    /// booking even though the vote's reply is "0".
    /// </summary>
    [Theory]
    // A second tip on a film is not counted: it is told and costs nothing.
    [InlineData("TipOption500", "0", "0", false, "You have tipped \"Theatre film 1: Breathing easy\" already")]
    // A keep of a film already kept costs nothing and is not even voted.
    [InlineData("TipOption1500", "1", "0", false, "\"Theatre film 1: Breathing easy\" is one of your favourites already")]
    // A keep is booked as a keep, under the film's title.
    [InlineData("TipOption1500", "0", "0", true, "1,500 Pluvos spent: \"Theatre film 1: Breathing easy\" is kept in your favourites")]
    public void A_tip_or_keep_the_film_has_had_already_charges_nothing_and_says_so(string option, string kept, string counted, bool charged, string said)
    {
        using var w = VoteSection(w =>
        {
            w.Prefs.SetInt("dbuserid", 12);
            w.Http.On("userfavess.php", kept).On("filmvote.php", counted)
                .On("setgetpluvos.php", """{"Earnt":2000,"Bought":0,"Spent":1500}""");
        });
        Tip(w, option);
        // Read from what was said: it stays up for seconds of the step clock, and a notice of a read that
        // failed meanwhile (the board's other routes are not scripted) can take its place.
        w.StepUntil(() => w.Said.Any(m => m.StartsWith(said, StringComparison.Ordinal)), "the confirmation: " + said);
        w.StepUntil(() => w.Shown("Paving"), "the route back");
        // Two more frames give a booking that should not happen the chance to show itself before
        // it is ruled out.
        w.Step(2);

        Assert.Equal(charged, w.Http.To("setgetpluvos.php").Any());
        Assert.Equal(kept == "1" ? 0 : 1, w.Http.To("filmvote.php").Count());
        if (charged) Assert.Equal("Film Keep: Theatre film 1: Breathing easy", w.Http.Single("setgetpluvos.php").Field("description"));
    }

    /// <summary>
    /// The vote fails with status 500, yet the booking is still sent. It fails too, with 503, and
    /// the balance stays at 800 and does not drop to 550: for a registered user a balance needs the
    /// server's answer.
    /// </summary>
    [Fact]
    public void A_failed_vote_shows_the_problem_still_charges_and_a_failed_booking_changes_no_balance()
    {
        using var w = VoteSection(w =>
        {
            w.Prefs.SetInt("dbuserid", 12);
            w.Prefs.SetInt("pluvosBalance", 800);
            w.Http.On("filmvote.php", "", 500);
            w.Http.On("setgetpluvos.php", "", 503);
        });
        Tip(w, "TipOption250");
        w.StepUntil(() => w.Http.To("setgetpluvos.php").Any() && w.Shown("Paving"), "the booking and the route back");

        // Start and end are checked separately because the error text between the brackets is not
        // fixed here.
        Assert.StartsWith("We hit a problem: (", w.Text("TipVoteProblem"));
        Assert.EndsWith("). Please continue", w.Text("TipVoteProblem"));
        Assert.Equal(800, w.Prefs.GetInt("pluvosBalance"));
    }

    [Fact]
    public void Skipping_without_a_return_scene_sends_nothing_and_lets_the_hub_choose_its_default()
    {
        using var w = VoteSection(_ => { });
        w.LookAt("TipOptionSkip").StepSeconds(3.1f).LookAway().Step();

        Assert.Empty(w.Http.To("filmvote.php"));
        // VoteSection had set this key to "tip". It has to be gone, or the hub would be sent to
        // the same section again.
        Assert.False(w.Prefs.HasKey("nextscene"));
        Assert.True(w.Shown("Paving"));
    }

    [Fact]
    public void Hovering_the_favourite_option_refreshes_the_markers_even_when_the_user_looks_away()
    {
        using var w = VoteSection(w => w.Prefs.SetInt("dbuserid", 12));
        // The scene fetches the favourites once by itself. Waiting for that first makes the second
        // fetch the one caused by the gaze.
        w.StepUntil(() => w.Http.To("alluserfavess.php").Count() == 1, "the fetch at the scene's start");
        // A single frame of gaze is far too short to choose the option, which is why no vote may
        // follow.
        w.LookAt("TipOption1500").Step().LookAway();

        w.StepUntil(() => w.Http.To("alluserfavess.php").Count() == 2, "a second fetch of the favourites");
        Assert.Empty(w.Http.To("filmvote.php"));
    }

    /// <summary>
    /// Earnt and balance start level at 900, and no user number is set, so the votes from here go
    /// out for user 0 unless the setup says otherwise.
    /// </summary>
    private static TestWorld VoteScene(Action<TestWorld> setup)
    {
        var w = TestWorld.WithAppScenes();
        w.Prefs.SetString("VideoUrl", Film);
        w.Prefs.SetInt("pluvosEarnt", 900);
        w.Prefs.SetInt("pluvosBalance", 900);
        setup(w);
        return w.Load("vote").Step();
    }

    /// <summary>
    /// A skip is still posted, with "error" in place of an amount and the untouched 900 as
    /// newPluvos. With no return scene stored, the way on is otherlandscape.
    /// </summary>
    [Fact]
    public void The_vote_scene_posts_error_for_a_skip_and_charges_nothing()
    {
        using var w = VoteScene(w => w.Http.On("filmvote.php", "ok"));
        Assert.Equal(Film, w.Text("VoteFilm"));
        w.LookAt("VoteOptionSkip").StepSeconds(3.1f).LookAway();
        w.StepUntilScene("otherlandscape");

        var vote = w.Http.Single("filmvote.php");
        Assert.Equal([("filmid", Film), ("voteis", "error"), ("userid", "0"), ("newPluvos", "900"), ("live", "1")], vote.Fields);
        Assert.Equal(900, w.Prefs.GetInt("pluvosBalance"));
        Assert.Empty(w.Http.To("setgetpluvos.php"));
    }

    [Fact]
    public void The_vote_scene_takes_the_tip_from_the_balance_and_returns_where_it_was_asked_or_stays_on_an_error()
    {
        // The key is spelt returnToScene for this scene and returntoscene in the hub's test above;
        // keep the two spellings as they are.
        using (var w = VoteScene(w => { w.Prefs.SetString("returnToScene", "dashboard"); w.Http.On("filmvote.php", "ok"); }))
        {
            w.LookAt("VoteOption250").StepSeconds(3.1f).LookAway();
            w.StepUntilScene("dashboard");
            // 900 - 250 = 650, and that figure after the tip is also what the vote carries as
            // newPluvos.
            Assert.Equal((650, 250), (w.Prefs.GetInt("pluvosBalance"), w.Prefs.GetInt("pluvosSpent")));
            Assert.Equal("650", w.Http.Single("filmvote.php").Field("newPluvos"));
        }
        using (var w = VoteScene(w => w.Http.On("filmvote.php", "", 500)))
        {
            w.LookAt("VoteOption1000").StepSeconds(3.1f).LookAway();
            w.StepUntil(() => w.Text("VoteError").Length > 0, "the error");
            Assert.EndsWith("). Please skip this screen until we have fixed it", w.Text("VoteError"));
            // After a failed vote the scene does not change and the 1000 is not taken, so the
            // person can read the error and skip.
            Assert.Equal("vote", w.SceneName);
            Assert.Equal(900, w.Prefs.GetInt("pluvosBalance"));
        }
    }

    /// <summary>
    /// The test never sets VideoUrl itself: the film's title in the booking shows that the road to
    /// the flat film stored it. The road must also replace the return scene, since otherlandscape
    /// is set at the start and the tip ends in everything.
    /// </summary>
    [Fact]
    public void The_theatres_watch_on_your_own_road_books_the_tip_in_the_ledger_and_comes_back_to_the_world()
    {
        using var w = TestWorld.WithAppScenes();
        w.Prefs.SetInt("dbuserid", 12);
        w.Prefs.SetInt("SkipLearningScreenInt", 1);
        w.Prefs.SetString("returnToScene", "otherlandscape");
        w.Prefs.SetString("nextscene", "film");
        w.Http.On("filmvote.php", "1");
        w.Http.On("setgetpluvos.php", """{"Earnt":2000,"Bought":0,"Spent":500}""");
        w.Load("everything").Step();
        w.LookAt("FilmToFlat").StepSeconds(3.1f).LookAway().Step(2);
        Assert.Equal("flatfilm", w.SceneName);

        // The film's end leads to the vote.
        w.Load("vote").Step();
        w.LookAt("VoteOption500").StepSeconds(3.1f).LookAway();
        w.StepUntilScene("everything");

        var booking = w.Http.Single("setgetpluvos.php");
        Assert.Equal([("pluvoType", "Spent"), ("pluvosValue", "500"), ("description", "Film Tip: Theatre film 1: Breathing easy"), ("userid", "12")], booking.Fields);
        // Taken from the booking's reply: 2000 + 0 - 500 = 1500.
        Assert.Equal(1500, w.Prefs.GetInt("pluvosBalance"));
    }
}
