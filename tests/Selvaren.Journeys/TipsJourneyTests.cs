using Selvaren.App.Content;
using Selvaren.App.Core;
using Selvaren.Backend.Features.Content;
using Selvaren.Engine;
using Selvaren.Testing;

namespace Selvaren.Journeys;

/// <summary>
/// A new person's tips on the dashboard and the tip board as they tell the app they smoke, then record a heavy
/// day of drinks: the real scenes against the real backend.
/// </summary>
public sealed class TipsJourneyTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "selvaren-tips-journey-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private static TestWorld Settled(TestWorld w) => w.Step().StepUntil(() => w.Runtime.Tasks.Count == 0, "the requests to finish");

    private static TestWorld Open(TestWorld w, string button, string scene) => Settled(w.Press(button).StepUntilScene(scene));

    private static string DashboardTip(TestWorld w)
    {
        Settled(w.Load("dashboard"));
        return w.Text("DashboardTip");
    }

    private static TestWorld TipBoard(TestWorld w)
    {
        w.Prefs.SetString("nextscene", "tip");
        w.Prefs.SetString("VideoUrl", "https://films.selvaren.app/theatre/breathing-easy");
        return Settled(w.Load("everything"));
    }

    private static IEnumerable<string> Bodies(params int[] topics) => ContentSeed.Tips.Where(t => topics.Contains(t.Type)).Select(t => t.Body);

    private static (string, string) First(int topic) => ContentSeed.Tips.Where(t => t.Type == topic).Select(t => (t.Title, t.Body)).First();

    [Theory, MemberData(nameof(StoreBackend.Kinds), MemberType = typeof(StoreBackend))]
    public async Task Tips_for_everyone_and_an_invitation_until_the_person_tells_then_their_topics_and_drinking_first_after_a_heavy_day(string store)
    {
        await using var backend = await StoreBackend.StartAsync(store, Path.Combine(dir, "backend"));
        using var w = TestWorld.WithAppScenes(dataDir: Path.Combine(dir, "app"),
            settings: new AppSettings { backendBaseUrl = backend.Address, developmentBaseUrl = backend.Address }, handler: new HttpClientHandler());
        w.Load("start").Step();
        w.Press("ToDashboard").StepUntilScene("dashboard");
        LoopbackJourney.RegisterOnScreen(w, "tipsjourney", "correct horse battery", "1990", "Tia", "Page", "tia@example.test");

        // Nothing told yet: the dashboard's tips for everyone, and the tip board asks for more on both panels.
        Assert.Contains(DashboardTip(w), ContentSeed.DashboardTips.Select(t => t.Body));
        TipBoard(w);
        Assert.Equal((TipTexts.TellUsMore, TipTexts.TellUsMore), (w.Text("PersonalTipBody"), w.Text("TipsForYouBody")));

        // The consultation, fifteen a day: the smoking tips, the first of them on the board's main panel.
        w.Load("dashboard").Step();
        w.Press("ToSmoking").StepUntilScene("habits1db").Step();
        Open(w, "StartConsultation", "habitsdb");
        w.Get<Slider>("cigsperday").Value = 15;
        Settled(w.Press("Submit"));
        Assert.Contains(DashboardTip(w), Bodies(1));
        TipBoard(w);
        Assert.Equal(First(1), (w.Text("TipsForYouTitle"), w.Text("TipsForYouBody")));
        Assert.Contains(w.Text("PersonalTipBody"), Bodies(1));

        // Eight glasses of wine two days ago, 16.8 units: the drinking tips join them, and come first.
        w.Load("dashboard").Step();
        Open(w, "ToDrinks", "drinks");
        Open(w, "days2", "drinkrecord");
        for (var i = 0; i < 8; i++) w.Press("Plus5");
        Settled(w.Press("Submit").StepUntilScene("drinks"));
        Assert.Contains(DashboardTip(w), Bodies(1, 2));
        TipBoard(w);
        Assert.Equal(First(2), (w.Text("TipsForYouTitle"), w.Text("TipsForYouBody")));
        Assert.Contains(w.Text("PersonalTipBody"), Bodies(1, 2));
    }
}
