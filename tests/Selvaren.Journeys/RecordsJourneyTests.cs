/*
 * Registers one person and keeps a single app world open while answers are saved, left and
 * reopened, so that what the controls show can be compared with what was entered. Open and Settled
 * carry the journey: each move waits for the scene and then for its requests, because the controls
 * are only worth reading or setting after that. Payments are checked twice, on screen as they
 * happen and at the end through History, which asks the backend directly. A category saved twice
 * must therefore show up there as one entry.
 */
using System.Net.Http.Headers;
using System.Text.Json;
using Selvaren.App.Core;
using Selvaren.Engine;
using Selvaren.Testing;

namespace Selvaren.Journeys;

/// <summary>
/// Someone registers, fills in questionnaires, comes back to find them filled in, is paid once for a
/// category, records two days of drinks and reads the report: every real scene against the real backend.
/// </summary>
public sealed class RecordsJourneyTests : LoopbackJourney
{
    /// <summary>
    /// Steps once before waiting so that requests set off by the last press or load are under way;
    /// otherwise an empty task list could be taken for finished work.
    /// </summary>
    private static TestWorld Settled(TestWorld w) => w.Step().StepUntil(() => w.Runtime.Tasks.Count == 0, "the requests to finish");

    /// <summary>
    /// Waits for the scene's own loads as well as the scene, since answers arriving late could
    /// overwrite what the test sets next.
    /// </summary>
    private static TestWorld Open(TestWorld w, string button, string scene) => Settled(w.Press(button).StepUntilScene(scene));

    [Fact]
    public async Task Answers_come_back_on_the_next_visit_a_category_pays_once_and_two_drink_days_make_the_report()
    {
        using var w = TestWorld.WithAppScenes(dataDir: Path.Combine(dir, "app"),
            settings: new AppSettings { backendBaseUrl = address, developmentBaseUrl = address }, handler: new HttpClientHandler());
        w.Load("start").Step();
        w.Press("ToDashboard").StepUntilScene("dashboard");
        RegisterOnScreen(w, "recordjourney", "correct horse battery", "1990", "Rhea", "Cord", "rhea@example.test");

        // Health, food and the people around them.
        w.Load("questionnaires").Step();
        Open(w, "ToHealth", "health");
        w.SetToggle("sixto12", true).SetToggle("asthma", true).SetToggle("insomnia", true).Press("Submit");
        w.StepUntil(() => w.Runtime.Tasks.Count == 0, "the health payout");
        Assert.Equal(Confirmations.Pluvos("Earnt", 2000), w.LastSaid);
        // Kept from after the first payout, so the second save can be shown to leave it unchanged.
        var balance = w.Text("Balance");
        // Saved again: the answers are kept, nothing more is paid, and the line says so.
        Settled(w.Press("Submit"));
        Assert.Equal(Confirmations.PaidOnce("Health"), w.LastSaid);
        Assert.Equal(balance, w.Text("Balance"));
        Settled(w.Load("questionnaires"));
        Open(w, "ToFood", "food");
        w.SetToggle("vegetarian", true).SetToggle("fruit", true);
        w.Get<Slider>("portions").Value = 5;
        Settled(w.Press("Submit"));
        w.Press("Back").StepUntilScene("questionnaires");
        // The second visit saves the same answers again. Its proof comes at the end, where the
        // history may hold only one Environment entry.
        for (var visit = 0; visit < 2; visit++)
        {
            Open(w, "ToEnvironment", "environment");
            w.SetToggle("alone", true).SetToggle("friends", true).Press("Submit");
            // This form returns to the questionnaires by itself after Submit, unlike food, which
            // needs Back.
            Settled(w.StepUntilScene("questionnaires"));
        }

        // Away to the dashboard and back: every answer is on its control again.
        w.Load("dashboard").Step();
        Open(w, "ToQuestionnaires", "questionnaires");
        Open(w, "ToHealth", "health");
        // The last toggle was never set: it shows that only the chosen answers return, not that
        // every toggle is switched on. The food and environment checks each include one for the
        // same reason.
        Assert.Equal((true, true, true, false), (w.Get<Toggle>("sixto12").IsOn, w.Get<Toggle>("asthma").IsOn, w.Get<Toggle>("insomnia").IsOn, w.Get<Toggle>("lungcancer").IsOn));
        w.Press("Back").StepUntilScene("questionnaires");
        Open(w, "ToFood", "food");
        Assert.Equal((true, true, false, 5f), (w.Get<Toggle>("vegetarian").IsOn, w.Get<Toggle>("fruit").IsOn, w.Get<Toggle>("omnivore").IsOn, w.Get<Slider>("portions").Value));
        w.Press("Back").StepUntilScene("questionnaires");
        Open(w, "ToEnvironment", "environment");
        Assert.Equal((true, true, false), (w.Get<Toggle>("alone").IsOn, w.Get<Toggle>("friends").IsOn, w.Get<Toggle>("partner").IsOn));

        // Two days of drinks: the first save pays, the second does not.
        w.Load("dashboard").Step();
        Open(w, "ToDrinks", "drinks");
        Open(w, "days2", "drinkrecord");
        w.Press("Plus3").Press("Plus3").Press("Plus5");
        w.Press("Submit");
        // The first drinks save leaves for the drinks scene, while the second one below stays on
        // the record screen with its message.
        Settled(w.StepUntilScene("drinks"));
        Open(w, "yesterday", "drinkrecord");
        w.Press("Plus6").Press("Plus6").Press("Plus6");
        Settled(w.Press("Submit"));
        Assert.Equal("drinkrecord", w.SceneName);
        Assert.StartsWith("Congratulations; you have recorded your drinking.", w.Text("ErrorMessage"));

        Open(w, "ToReport", "drinkreport");
        // The bars below put the two days at 6.1 and 3 units. Their sum of 9.1 shows as 9 and
        // their average of 4.55 as 4, so the labels drop the fraction; rounding would give 5.
        Assert.Equal(("2", "9", "4"), (w.Text("daysTracked"), w.Text("totalUnitstxt"), w.Text("averageUnitstxt")));
        Assert.Equal("Pint of ordinary beer or cider (3.6%)", w.Text("worstDrink"));
        // Inactive children are passed over, so only bars in use are counted.
        var bars = w.Object("ChartBars").Transform.Children.Where(c => c.Object.ActiveSelf).Select(c => c.Object.GetComponent<Image>()!.fillAmount).ToList();
        // Fill is relative to the highest day: 6.1 / 6.1 is a full bar and 3 / 6.1 is about 0.49.
        Assert.Equal([1f, 3f / 6.1f], bars);
        Assert.Equal(2, w.Object("ChartDays").Transform.Children.Count(c => c.Object.ActiveSelf));

        // Each paying category was paid exactly once.
        w.Step();
        var entries = await History(w);
        const string Carried = "Earnt on this device before registering";
        // Five entries in all, so the repeated health, environment and drinks saves booked nothing
        // more. Food was saved too but has no entry.
        Assert.Equal(["Drinks", Carried, "Environment", "Health", "Registration"], entries.Select(e => e.Description).Order());
        // Sorted by amount, so the amounts are not matched to their categories here; only the 2000
        // for health is tied down, by the message checked earlier.
        Assert.Equal([("Earnt", 500L), ("Earnt", 1000L), ("Earnt", 2000L)],
            entries.Where(e => e.Description is not ("Registration" or Carried)).Select(e => (e.Type, e.Amount)).Order());
        // A plain sum equals the balance only because nothing is spent on this journey; a Spent
        // entry would have to be subtracted.
        Assert.Equal(entries.Sum(e => e.Amount), w.Prefs.GetInt("pluvosBalance"));
    }

    /// <summary>
    /// Reads the ledger from the backend, not from the app's screens, so a wrong figure in the app
    /// cannot hide a wrong booking.
    /// </summary>
    private async Task<List<(string Type, long Amount, string Description)>> History(TestWorld w)
    {
        using var http = new HttpClient();
        var origin = new Uri(address);
        using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(origin, "/php_scripts/ledgerhistory.php"))
        {
            Content = new FormUrlEncodedContent([new("userid", w.Prefs.GetInt("dbuserid").ToString())]),
        };
        // Uses the token the app holds for this origin, so the person must be registered before
        // this is called.
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", w.Platform.Tokens.TokenFor(origin));
        using var response = await http.SendAsync(request);
        var body = await response.Content.ReadAsStringAsync();
        // The body serves as the failure message, so a refusal shows the backend's own answer.
        Assert.True(response.IsSuccessStatusCode, body);
        return JsonDocument.Parse(body).RootElement.GetProperty("data").EnumerateArray()
            .Select(e => (e.GetProperty("type").GetString()!, e.GetProperty("amount").GetInt64(), e.GetProperty("description").GetString()!))
            .ToList();
    }
}
