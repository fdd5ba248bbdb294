/*
 * Runs the ledger's fetchers and balance labels against scripted getpluvos replies, then checks
 * the stored counters, the labels and the requests sent. LedgerWorld wraps the components in a
 * small scene and seeds the user id and the counters, which must happen before the scene loads.
 * Settle then steps until the request tasks are gone, so the results can be read. The seed 1, 2, 3
 * with balance 1234 does not add up on purpose: a recomputed balance can be told from one left
 * alone.
 */
using Selvaren.App.Core;
using Selvaren.App.Ledger;
using Selvaren.Engine;
using Selvaren.Testing;

namespace Selvaren.App.Tests.Ledger;

public class FetcherTests
{
    /// <summary>
    /// pluvosValue=Balance ties the last fetcher to the label of the object named Balance; the
    /// other three have no label to fill.
    /// </summary>
    private const string AllFetchers = """
        object Balance
          Label
        object Logic
          genericGetPluvos
          justGetPluvosForTips
          getpluvos
          justGetPluvos pluvosValue=Balance
        """;

    [Fact]
    public void One_reply_with_both_key_sets_satisfies_all_four_fetchers()
    {
        using var w = LedgerWorld.With(AllFetchers).Registered(7).Counters(1, 2, 3, 1234);
        w.Http.On(Endpoints.GetPluvos, LedgerWorld.BothKeySets);
        w.Load("s").Settle();

        // The balance follows from these totals as earnt plus bought minus spent: 900 + 50 - 250 =
        // 700, the text expected in the label.
        var expected = new PluvoTotals(900, 50, 250);
        Assert.Equal(expected, w.Find<genericGetPluvos>().Fetched);
        Assert.Equal(expected, w.Find<justGetPluvosForTips>().Fetched);
        Assert.Equal(expected, w.Find<getpluvos>().Fetched);
        Assert.Equal(expected, w.Find<justGetPluvos>().Fetched);
        Assert.Equal("700", w.Text("Balance"));
        Assert.All(w.Http.To(Endpoints.GetPluvos), r => Assert.Equal([("userid", "7")], r.Fields));
        // The fetchers do not share a reply: four components in the scene make four requests.
        Assert.Equal(4, w.Http.To(Endpoints.GetPluvos).Count());
    }

    /// <summary>
    /// In the bracketed rows the balance is 900 + 0 - 250 = 650. The last row also shows a number
    /// in quotes being read as a number and a missing pluvosBought being stored as 0 in place of
    /// the seeded 2.
    /// </summary>
    [Theory]
    // Each fetcher alone, on the shared reply: getpluvos writes the three totals but not the balance.
    [InlineData("genericGetPluvos", LedgerWorld.BothKeySets, 900, 50, 250, 700)]
    [InlineData("justGetPluvosForTips", LedgerWorld.BothKeySets, 900, 50, 250, 700)]
    [InlineData("getpluvos", LedgerWorld.BothKeySets, 900, 50, 250, 1234)]
    [InlineData("justGetPluvos", LedgerWorld.BothKeySets, 900, 50, 250, 700)]
    // The bracketed long set is read by the stripping fetchers.
    [InlineData("genericGetPluvos", "[{\"pluvosEarnt\":900,\"pluvosBought\":0,\"pluvosSpent\":250}]", 900, 0, 250, 650)]
    [InlineData("justGetPluvosForTips", "[[{\"pluvosEarnt\":\"900\",\"pluvosSpent\":250}]]", 900, 0, 250, 650)]
    public void A_fetch_stores_what_its_key_set_says(string fetcher, string reply, int earnt, int bought, int spent, int balance)
    {
        using var w = LedgerWorld.With($"object Logic\n  {fetcher}\n").Registered().Counters(1, 2, 3, 1234);
        w.Http.On(Endpoints.GetPluvos, reply);
        w.Load("s").Settle();
        Assert.Equal((earnt, bought, spent, balance), w.Stored());
    }

    [Theory]
    [InlineData("genericGetPluvos", 500)]
    [InlineData("justGetPluvosForTips", 0)]
    [InlineData("getpluvos", 500)]
    [InlineData("justGetPluvos", 0)]
    [InlineData("genericGetPluvos", 200)]
    [InlineData("getpluvos", 200)]
    public void A_failed_or_unreadable_fetch_changes_no_counter(string fetcher, int status)
    {
        using var w = LedgerWorld.With($"object Logic\n  {fetcher}\n").Registered().Counters(1, 2, 3, 1234);
        // 0 stands for a network failure; 200 for a reply that is not a record.
        w.Http.On(Endpoints.GetPluvos, _ => status == 0 ? ScriptedReply.Down() : new ScriptedReply(status, status == 200 ? "Error: no user" : LedgerWorld.BothKeySets));
        w.Load("s").Settle();
        // One request in total means that a failure is not followed by a retry.
        Assert.Single(w.Http.To(Endpoints.GetPluvos));
        Assert.Equal((1, 2, 3, 1234), w.Stored());
        Assert.Contains(w.Log.Lines, l => l.Contains("getpluvos.php"));
    }

    [Fact]
    public void Unregistered_devices_show_their_own_balance_and_ask_nothing()
    {
        // Registered is not called, so there is no user id to ask with, and the label is filled
        // from the stored balance of 5000.
        using var w = LedgerWorld.With("object Balance\n  Label\nobject Logic\n  getpluvos\n  justGetPluvos pluvosValue=Balance\n")
            .Counters(5000, 0, 0, 5000);
        w.Load("s").Settle();
        Assert.Equal("5,000", w.Text("Balance"));
        Assert.Empty(w.Http.Requests);
    }

    [Fact]
    public void Pluvos_shows_the_stored_balance_at_once_and_the_fetcher_label_takes_the_fetched_one()
    {
        using var w = LedgerWorld.With("object Old\n  Label\nobject New\n  Label\nobject Logic\n  justGetPluvos pluvosValue=New\n  Pluvos textPluvos=Old\n")
            .Registered().Counters(1, 2, 3, 1234);
        w.Http.On(Endpoints.GetPluvos, LedgerWorld.BothKeySets);
        // A single step is enough for the stored balance to show; the fetched one needs the Settle
        // below.
        w.Load("s").Step();
        Assert.Equal("1,234", w.Text("Old"));
        w.Settle();
        // The fetch has now stored 700, yet this label keeps the value it was given at the start.
        // Pluvos does not follow later changes.
        Assert.Equal("1,234", w.Text("Old"));
        Assert.Equal("700", w.Text("New"));
        Assert.Equal(700, w.Prefs.GetInt("pluvosBalance"));
    }

    [Fact]
    public void Pluvos_without_a_fetcher_in_its_scene_shows_nothing()
    {
        // The "-" makes an untouched label distinguishable from one written as empty or 0.
        using var w = LedgerWorld.With("object Old\n  Label text=\"-\"\nobject Logic\n  Pluvos textPluvos=Old\n").Counters(1, 2, 3, 1234);
        w.Load("s").Settle();
        Assert.Equal("-", w.Text("Old"));
        Assert.Empty(w.Http.Requests);
    }

    [Fact]
    public void pluvofromprefs_shows_the_stored_balance_without_asking()
    {
        // The counters are all 0 while the balance is -40, so the text can come from nothing but
        // the stored balance, minus sign included.
        using var w = LedgerWorld.With("object Shown\n  Label\nobject Logic\n  pluvofromprefs pluvos=Shown\n").Registered().Counters(0, 0, 0, -40);
        w.Load("s").Settle();
        Assert.Equal("-40", w.Text("Shown"));
        Assert.Empty(w.Http.Requests);
    }

    [Fact]
    public void The_dashboard_shows_the_fetched_balance_and_opens_the_history()
    {
        using var w = TestWorld.WithAppScenes();
        w.Registered(3).Counters(1, 2, 3, 1234);
        w.Http.On(Endpoints.GetPluvos, LedgerWorld.BothKeySets);
        // Pressing ToHistory opens a scene that asks for the entries, so its endpoint needs a
        // reply as well.
        w.Http.On(Endpoints.LedgerHistory, "{\"data\":[]}");
        w.Load("dashboard").StepUntil(() => w.Text("PluvoBalance") == "700", "the fetched balance");
        w.Press("ToHistory").StepUntilScene("history");
    }
}
