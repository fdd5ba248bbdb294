using System.Globalization;
using System.Net.Http.Headers;
using System.Text.Json;
using Selvaren.App.Core;
using Selvaren.Testing;

namespace Selvaren.Journeys;

/// <summary>
/// Someone earns Pluvos before registering, registers, and from then on sees what the backend holds:
/// the whole app on every real scene file against the real backend on loopback.
/// </summary>
public sealed class LedgerJourneyTests : LoopbackJourney
{
    [Fact]
    public async Task Local_earnings_reach_the_backend_once_and_the_backend_is_the_authority_after()
    {
        using var w = TestWorld.WithAppScenes(dataDir: Path.Combine(dir, "app"),
            settings: new AppSettings { backendBaseUrl = address, developmentBaseUrl = address }, handler: new HttpClientHandler());

        // First launch, then earning on the phone alone.
        w.Load("start").Step();
        Assert.Equal(10000, w.Prefs.GetInt("pluvosBalance"));
        w.Press("ToDashboard").StepUntilScene("dashboard").Step();
        Assert.Equal("10,000", w.Text("PluvoBalance"));
        w.Press("ToEarnPluvos").StepUntilScene("earn pluvos").Step();
        w.Press("EarnOnPhone");
        Assert.False(w.Get<Selvaren.Engine.Button>("EarnOnPhone").interactable);
        w.StepUntil(() => w.Runtime.Tasks.Count == 0, "the payout checks");
        // An unregistered device names nobody, so the backend tells it nothing about payouts.
        Assert.NotEqual(Selvaren.App.Ledger.paidOut.YetToPay, w.Get<Selvaren.Engine.Button>("EarnHealth").normalColor);
        w.Press("Back").StepUntilScene("dashboard").Step();
        Assert.Equal("10,500", w.Text("PluvoBalance"));

        // Registration carries the local totals plus the 10,000 bonus.
        RegisterOnScreen(w, "ledgerjourney", "correct horse battery", "1990", "Lea", "Journey", "lea@example.test");
        Assert.True(w.Prefs.HasKey("dbuserid"));
        // What the screen offered is what the status line says was paid, and what the history books as the registration.
        Assert.Equal("Registered: 10,000 Pluvos paid to you for registering", w.LastSaid);
        w.StepUntil(() => w.Text("Message2") == Selvaren.App.Ledger.LearnTips.BalanceText(20500), "the welcome to show the backend's balance");
        w.Press("ToDashboard").StepUntilScene("dashboard");
        await ShowsTheBackendBalance(w, 20500);

        // The registration screen sends a registered device on, so the local totals went up once.
        Assert.False(w.Get<Selvaren.Engine.Button>("ToRegister").interactable);
        w.Load("register").StepUntilScene("earn pluvos").Step();
        // Nothing has paid for information yet, and now the backend can say so.
        w.StepUntil(() => w.Get<Selvaren.Engine.Button>("EarnHealth").normalColor == Selvaren.App.Ledger.paidOut.YetToPay, "the unpaid categories to turn green");
        var entries = await History(w);
        Assert.Equal([("Earnt", 10000L, "Registration"), ("Earnt", 10500L, "Earnt on this device before registering")], entries.Order());

        // Phone-only earning is not offered once the backend keeps the account.
        Assert.False(w.Shown("EarnOnPhone"));
        w.Press("Back").StepUntilScene("dashboard");
        await ShowsTheBackendBalance(w, 20500);

        // The VR apology is booked through the ledger, once.
        for (var visit = 0; visit < 2; visit++)
        {
            // A frame first: after an await this test may go on on another thread than the runtime's.
            w.Step();
            globalvariables.Instance.f_VRmessage = 1;
            w.Load("dashboard").Step();
            w.StepUntil(() => w.Runtime.Tasks.Count == 0, "the dashboard fetches");
            w.Press("CloseVRProblem").StepUntil(() => w.Runtime.Tasks.Count == 0, "the apology post");
            // The balance row that comes back after the close already holds the credit.
            Assert.True(w.Shown("PluvoBalance"));
            await ShowsTheBackendBalance(w, 40500);
        }

        // The history screen lists what the backend holds, newest first.
        w.Press("ToHistory").StepUntilScene("history");
        w.StepUntil(() => w.Object("Rows").Transform.Children.Count(c => c.Object.ActiveSelf) == 3, "the history rows");
        w.StepUntil(() => w.Text("TotalBalance") == "Balance: 40,500", "the history to show the backend's balance");
        Assert.Equal([("Earnt", 20000L, "VR apology"), ("Earnt", 10000L, "Registration"), ("Earnt", 10500L, "Earnt on this device before registering")],
            (await History(w)).Take(1).Concat((await History(w)).Skip(1).Order()));
    }

    /// <summary>The dashboard label settles on the balance the backend itself answers.</summary>
    private async Task ShowsTheBackendBalance(TestWorld w, int expected)
    {
        var counters = await Ask(w, "getpluvos.php");
        var backendBalance = counters.GetProperty("Earnt").GetInt32() + counters.GetProperty("Bought").GetInt32() - counters.GetProperty("Spent").GetInt32();
        Assert.Equal(expected, backendBalance);
        w.StepUntil(() => w.Text("PluvoBalance") == backendBalance.ToString("N0", CultureInfo.InvariantCulture), $"the dashboard to show the backend's {backendBalance}");
        w.StepUntil(() => w.Runtime.Tasks.Count == 0, "the fetches to finish");
        Assert.Equal(backendBalance.ToString("N0", CultureInfo.InvariantCulture), w.Text("PluvoBalance"));
        Assert.Equal(backendBalance, w.Prefs.GetInt("pluvosBalance"));
    }

    private async Task<List<(string, long, string)>> History(TestWorld w) =>
        (await Ask(w, "ledgerhistory.php")).GetProperty("data").EnumerateArray()
            .Select(e => (e.GetProperty("type").GetString()!, e.GetProperty("amount").GetInt64(), e.GetProperty("description").GetString()!))
            .ToList();

    /// <summary>Asks the backend directly, with the session the app was given.</summary>
    private async Task<JsonElement> Ask(TestWorld w, string script)
    {
        using var http = new HttpClient();
        var origin = new Uri(address);
        using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(origin, "/php_scripts/" + script))
        {
            Content = new FormUrlEncodedContent([new("userid", w.Prefs.GetInt("dbuserid").ToString())]),
        };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", w.Platform.Tokens.TokenFor(origin));
        using var response = await http.SendAsync(request);
        var body = await response.Content.ReadAsStringAsync();
        Assert.True(response.IsSuccessStatusCode, $"{script}: {(int)response.StatusCode} {body}");
        return JsonDocument.Parse(body).RootElement.Clone();
    }
}
