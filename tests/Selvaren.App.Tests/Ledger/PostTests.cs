/*
 * Checks the components that post a ledger entry to the backend and then bring the device's
 * counters up to date before moving to the next scene. They differ in where the new counters come
 * from: justSetPluvos has a fetcher in its scene ask again, justSetGetPluvos reads them from the
 * reply to its post, and setRegPluvos stores the totals it sent. Tests build a scene with Poster,
 * load it and choose the next scene with PayOut, and then trigger the post themselves. A failed
 * post must leave the scene and the counters as they were.
 */
using Selvaren.App.Core;
using Selvaren.App.Ledger;
using Selvaren.Engine;
using Selvaren.Testing;

namespace Selvaren.App.Tests.Ledger;

public class PostTests
{
    /// <summary>
    /// The optional justGetPluvos does two jobs: it fetches once at load for a registered user, and
    /// it is what justSetPluvos uses for its refresh.
    /// </summary>
    private static TestWorld Poster(string component, string settings, bool withFetcher = true) => LedgerWorld.With(
        $"object Balance\n  Label\nobject Logic\n  {component} {settings}\n" + (withFetcher ? "  justGetPluvos pluvosValue=Balance\n" : ""));

    /// <summary>
    /// Despite its name this pays nothing: it loads the scene, lets the load's own requests finish
    /// and sets the scene to go to. An empty name makes the poster stay, which tests use to post
    /// twice or to look at the scene afterwards.
    /// </summary>
    private static void PayOut(TestWorld w, string nextScene = "next")
    {
        w.Load("s").Settle();
        globalvariables.Instance.nextScene = nextScene;
    }

    /// <summary>
    /// When several flags are set, bought wins over spent and spent over earnt, so exactly one type
    /// is posted.
    /// </summary>
    [Theory]
    [InlineData(true, false, false, "Earnt")]
    [InlineData(true, true, false, "Spent")]
    [InlineData(false, true, true, "Bought")]
    [InlineData(true, true, true, "Bought")]
    public void justSetPluvos_posts_its_entry_refreshes_and_then_moves_on(bool earnt, bool spent, bool bought, string type)
    {
        static string On(bool flag) => flag ? "true" : "false";
        using var w = Poster("justSetPluvos", $"pluvosEarnt={On(earnt)} pluvosSpent={On(spent)} pluvosBought={On(bought)} description=\"Health\" pluvosValue=250")
            .Registered(7).Counters(900, 0, 0, 900);
        var fetches = 0;
        // The first fetch belongs to the scene load and returns 900; later ones return 1150.
        // Finding 1150 on the device therefore proves that a refresh followed the post.
        w.Http.On(Endpoints.SetPluvos, "ok")
            .On(Endpoints.GetPluvos, _ => ScriptedReply.Ok(Interlocked.Increment(ref fetches) == 1 ? LedgerWorld.ShortKeys(900, 0, 0) : LedgerWorld.ShortKeys(1150, 0, 0)));
        PayOut(w);
        w.Find<justSetPluvos>().toPayOut();
        w.StepUntilScene("next");

        Assert.Equal([("pluvoType", type), ("pluvosValue", "250"), ("description", "Health"), ("userid", "7")],
            w.Http.Single(Endpoints.SetPluvos).Fields);
        // The refresh came back before the scene changed, so the new balance is on the device.
        Assert.Equal((1150, 0, 0, 1150), w.Stored());
        // The confirmation outlives the scene change it came with.
        Assert.Equal(Confirmations.Pluvos(type, 250), w.Runtime.Status.Message);
    }

    /// <summary>
    /// Only an explicit booked value of false turns the message into the one about an earlier
    /// payment. A reply without that key is announced as paid.
    /// </summary>
    [Theory]
    [InlineData("justSetPluvos", "setpluvos.php", "{\"Earnt\":2000,\"Bought\":0,\"Spent\":0,\"booked\":true}", "2,000 Pluvos paid to you")]
    [InlineData("justSetPluvos", "setpluvos.php", "{\"Earnt\":2000,\"Bought\":0,\"Spent\":0,\"booked\":false}", "Saved. No Pluvos this time: \"Health\" has paid you once already")]
    [InlineData("justSetGetPluvos", "setgetpluvos.php", "{\"Earnt\":2000,\"Bought\":0,\"Spent\":0,\"booked\":false}", "Saved. No Pluvos this time: \"Health\" has paid you once already")]
    [InlineData("justSetGetPluvos", "setgetpluvos.php", "{\"Earnt\":2000,\"Bought\":0,\"Spent\":0}", "2,000 Pluvos paid to you")]
    public void An_earning_the_backend_did_not_book_is_not_announced_as_paid(string component, string endpoint, string reply, string said)
    {
        using var w = Poster(component, "pluvosEarnt=true description=\"Health\" pluvosValue=2000").Registered(7);
        // The totals are scripted for both components, though only justSetPluvos needs them for
        // its refresh.
        w.Http.On("/php_scripts/" + endpoint, reply).On(Endpoints.GetPluvos, LedgerWorld.ShortKeys(2000, 0, 0));
        PayOut(w, nextScene: "");
        w.Find<LedgerEntryPoster>().toPayOut();
        w.Settle();
        Assert.Equal(said, w.Runtime.Status.Message);
    }

    [Fact]
    public void justSetPluvos_with_no_flag_keeps_the_type_of_its_last_post()
    {
        using var w = Poster("justSetPluvos", "pluvosValue=10").Registered();
        w.Http.On(Endpoints.SetPluvos, "ok").On(Endpoints.GetPluvos, LedgerWorld.ShortKeys(0, 0, 0));
        PayOut(w, nextScene: "");
        var poster = w.Find<justSetPluvos>();
        // toSpend sets the type to Spent. The scene sets no flag, so the toPayOut that follows has
        // nothing to replace it with and posts Spent again.
        poster.toSpend();
        w.Settle();
        poster.toPayOut();
        w.Settle();
        Assert.Equal(["Spent", "Spent"], w.Http.To(Endpoints.SetPluvos).Select(r => r.Field("pluvoType")));
        Assert.Equal("s", w.SceneName);
    }

    /// <summary>
    /// A status of 0 stands for a network failure. In the last row the post succeeds, so the
    /// confirmation appears, but without a fetcher there is no refresh and the scene does not
    /// change.
    /// </summary>
    [Theory]
    [InlineData(true, 500)]
    [InlineData(true, 0)]
    [InlineData(false, 200)]
    public void justSetPluvos_stays_without_a_refresh_when_the_post_fails_or_no_fetcher_is_there(bool withFetcher, int status)
    {
        using var w = Poster("justSetPluvos", "pluvosEarnt=true pluvosValue=100", withFetcher).Counters(5, 0, 0, 5);
        w.Http.On(Endpoints.SetPluvos, _ => status == 0 ? ScriptedReply.Down() : new ScriptedReply(status, "ok"));
        w.Http.On(Endpoints.GetPluvos, LedgerWorld.ShortKeys(105, 0, 0));
        PayOut(w);
        // The count before the post is the baseline, so a request made by the load can't be
        // mistaken for a refresh. A refresh would also show in the counters, as the scripted total
        // is 105 and not 5.
        var fetchesBefore = w.Http.To(Endpoints.GetPluvos).Count();
        w.Find<justSetPluvos>().toPayOut();
        w.Settle().Step(3);
        Assert.Equal("s", w.SceneName);
        Assert.Equal(fetchesBefore, w.Http.To(Endpoints.GetPluvos).Count());
        Assert.Equal((5, 0, 0, 5), w.Stored());
        Assert.Equal(status == 200, w.Runtime.Status.Kind == StatusKind.Confirmation);
    }

    [Fact]
    public void justSetGetPluvos_takes_the_counters_from_its_reply_and_moves_on()
    {
        // There is no fetcher in this scene, so the stored 900, 50, 250 and the balance of 700 can
        // come only from the reply to the post.
        using var w = Poster("justSetGetPluvos", "pluvosSpent=true description=\"Tip\" pluvosValue=250", withFetcher: false)
            .Registered(9).Counters(900, 0, 0, 900);
        w.Http.On(Endpoints.SetGetPluvos, LedgerWorld.BothKeySets);
        PayOut(w);
        w.Find<justSetGetPluvos>().toPayOut();
        w.StepUntilScene("next");
        Assert.Equal([("pluvoType", "Spent"), ("pluvosValue", "250"), ("description", "Tip"), ("userid", "9")],
            w.Http.Single(Endpoints.SetGetPluvos).Fields);
        Assert.Equal((900, 50, 250, 700), w.Stored());
        Assert.Equal("250 Pluvos spent", w.Runtime.Status.Message);
    }

    [Fact]
    public void justSetGetPluvos_names_no_user_on_an_unregistered_device_and_a_refusal_changes_nothing()
    {
        using var w = Poster("justSetGetPluvos", "description=\"Tip\" pluvosValue=100", withFetcher: false).Counters(900, 0, 0, 900);
        w.Http.On(Endpoints.SetGetPluvos, "Forbidden", status: 403);
        PayOut(w);
        w.Find<justSetGetPluvos>().toEarn();
        w.Settle();
        // The user id field is left out altogether on an unregistered device, not sent empty or as
        // 0.
        Assert.Equal(["pluvoType", "pluvosValue", "description"], w.Http.Single(Endpoints.SetGetPluvos).FieldNames);
        Assert.Equal((900, 0, 0, 900), w.Stored());
        Assert.Equal("s", w.SceneName);
    }

    [Fact]
    public void The_registration_payout_adds_the_local_earnings_once_per_post_and_leaves_its_setting_alone()
    {
        using var w = Poster("justSetGetPluvos", "pluvosEarnt=true description=\"Registration\" pluvosValue=100", withFetcher: false)
            .Registered().Counters(500, 0, 0, 500);
        // The backend books a registration payout once, so its totals stay put the second time.
        w.Http.On(Endpoints.SetGetPluvos, LedgerWorld.ShortKeys(600, 0, 0));
        PayOut(w, nextScene: "");
        var poster = w.Find<justSetGetPluvos>();
        poster.toPayOut();
        w.Settle();
        poster.toPayOut();
        w.Settle();
        // Each post adds the earnt total on the device to the setting: first 100 + 500 = 600,
        // then, with 600 stored from the reply, 100 + 600 = 700. Had the sum been written back to
        // the setting, the second post would have been 1200.
        Assert.Equal(["600", "700"], w.Http.To(Endpoints.SetGetPluvos).Select(r => r.Field("pluvosValue")));
        Assert.Equal(100, poster.pluvosValue);
        Assert.Equal((600, 0, 0, 600), w.Stored());
    }

    [Fact]
    public void setRegPluvos_posts_the_new_totals_and_stores_them_once_the_backend_has_them()
    {
        using var w = Poster("setRegPluvos", "pluvosReg=500 description=\"Registration\"", withFetcher: false)
            .Registered(4).Counters(300, 200, 100, 400);
        // The reply holds no totals, so the stored values must be the ones that were posted: 300 +
        // 500 = 800 earnt, bought and spent as before, and a balance of 800 + 200 - 100 = 900.
        w.Http.On(Endpoints.SetRegPluvos, "{}");
        PayOut(w);
        w.Find<setRegPluvos>().toPayOut();
        w.StepUntilScene("next");
        Assert.Equal([("pluvosEarnt", "800"), ("pluvosSpent", "100"), ("pluvosBought", "200"), ("description", "Registration"), ("userid", "4")],
            w.Http.Single(Endpoints.SetRegPluvos).Fields);
        Assert.Equal((800, 200, 100, 900), w.Stored());
    }

    /// <summary>
    /// The counters are written only after the backend accepts; otherwise the device would show a
    /// registration bonus that the backend never booked.
    /// </summary>
    [Fact]
    public void setRegPluvos_stores_nothing_when_the_backend_refuses()
    {
        using var w = Poster("setRegPluvos", "pluvosReg=500", withFetcher: false).Registered().Counters(300, 200, 100, 400);
        w.Http.On(Endpoints.SetRegPluvos, "no", status: 403);
        PayOut(w);
        w.Find<setRegPluvos>().toPayOut();
        w.Settle();
        Assert.Equal((300, 200, 100, 400), w.Stored());
        Assert.Equal("s", w.SceneName);
        Assert.Contains(w.Log.Lines, l => l.Contains("setregpluvos.php failed"));
    }
}
