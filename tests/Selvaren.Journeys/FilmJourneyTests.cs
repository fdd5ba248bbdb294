using System.Net.Http.Headers;
using System.Text.Json;
using Selvaren.App.Content;
using Selvaren.App.Core;
using Selvaren.Testing;

namespace Selvaren.Journeys;

/// <summary>
/// A registered person watches a film from a signpost, stops it, tips it, and sees the balance and the
/// film's stars change once: the whole app on the real scene files against the real backend.
/// </summary>
public sealed class FilmJourneyTests : LoopbackJourney
{
    private const string Film = "https://films.selvaren.app/theatre/breathing-easy";

    private async Task<int> ServerBalance(TestWorld w)
    {
        using var http = new HttpClient();
        var origin = new Uri(address);
        using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(origin, "/php_scripts/getpluvos.php"))
        {
            Content = new FormUrlEncodedContent([new("userid", w.Prefs.GetInt("dbuserid").ToString())]),
        };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", w.Platform.Tokens.TokenFor(origin));
        using var response = await http.SendAsync(request);
        var r = JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement;
        return (int)(r.GetProperty("Earnt").GetInt64() + r.GetProperty("Bought").GetInt64() - r.GetProperty("Spent").GetInt64());
    }

    private static int TipStars(TestWorld w) => Enumerable.Range(1, 3).Count(i => w.Shown($"FilmSignpost1TipsStar{i}"));

    private static TestWorld IntoTheSquare(TestWorld w)
    {
        w.Prefs.SetInt("SkipLearningScreenInt", 1);
        w.Load("everything");
        var rating = w.Get<averagetip>("FilmSignpost1");
        return w.StepUntil(() => rating.Answered, "the signpost's rating");
    }

    [Fact]
    public async Task Signpost_film_stop_vote_changes_the_balance_and_the_stars_once()
    {
        using var w = TestWorld.WithAppScenes(dataDir: Path.Combine(dir, "app"),
            settings: new AppSettings { backendBaseUrl = address, developmentBaseUrl = address }, handler: new HttpClientHandler());
        w.Load("start").Step();
        w.Press("ToDashboard").StepUntilScene("dashboard").Step();
        RegisterOnScreen(w, "filmjourney", "correct horse battery", "1990", "Fia", "Journey", "fia@example.test");
        // Nothing on the way asked the backend for a user it refuses: no 401 or 403 on the road.
        Assert.DoesNotContain(w.Log.Lines, l => l.Contains(" 403 ", StringComparison.Ordinal) || l.Contains(" 401 ", StringComparison.Ordinal));
        var before = await ServerBalance(w);
        Assert.True(before > 1000, $"balance {before}");

        IntoTheSquare(w);
        Assert.Equal(0, TipStars(w));

        w.LookAt("FilmSignpost1").StepSeconds(3.1f).LookAway().Step();
        Assert.True(w.Shown("FilmScreen"));
        var player = w.Video.Playing!;
        Assert.EndsWith("theatre-breathing.mp4", player.Url);
        player.Prepare(10);
        player.Time = 4;
        w.Step();
        Assert.Equal("00:04/00:10", w.Text("FilmTimeText"));

        w.LookAt("FilmControlStop").StepSeconds(3.1f).LookAway().Step();
        Assert.True(w.Shown("TipBoard"));
        // The first choice asks; nothing is spent until the same amount is chosen again.
        Choose(w, "TipOption1000");
        Assert.Equal(filmvotes2.Ask(1000, Title), w.Text("TipBoardText"));
        Assert.Equal(before, await ServerBalance(w));
        Choose(w, "TipOption1000");
        w.StepUntil(() => w.Shown("Paving") && w.Runtime.Tasks.Count == 0, "the vote and the way back");
        Assert.Equal(before - 1000, w.Prefs.GetInt("pluvosBalance"));
        Assert.Equal(before - 1000, await ServerBalance(w));

        // The stars are read when the world loads: one tip of 1000 is three stars.
        IntoTheSquare(w);
        Assert.Equal(3, TipStars(w));

        // A second tip on the same film is not counted, so it is not charged, and the person is told.
        BackToTheTipBoard(w);
        Choose(w, "TipOption100");
        Choose(w, "TipOption100");
        w.StepUntil(() => w.Shown("Paving") && w.Runtime.Tasks.Count == 0, "the second tip to be answered");
        Assert.Equal(filmvotes2.TippedAlready(Title), w.LastSaid);
        Assert.Equal(before - 1000, await ServerBalance(w));

        // Kept for 1500: booked as a keep, then on the favourites list by its title, and played from there.
        BackToTheTipBoard(w);
        Choose(w, "TipOption1500");
        Choose(w, "TipOption1500");
        w.StepUntil(() => w.Shown("Paving") && w.Runtime.Tasks.Count == 0, "the keep");
        Assert.Equal(before - 2500, await ServerBalance(w));
        w.Load("favourites");
        var list = w.Find<favourites>();
        w.StepUntil(() => list.Shown.Count == 1 && w.Runtime.Tasks.Count == 0, "the favourites list");
        Assert.Equal([Title], list.Shown);
        w.Runtime.Scene!.Objects.Single(o => o.Name == "Play" && o.ActiveInHierarchy).GetComponent<Selvaren.Engine.Button>()!.Press();
        w.StepUntilScene("flatfilm").Step(2);
        Assert.EndsWith("theatre-breathing.mp4", w.Video.Playing!.Url);
        // Watched again, it asks for no new tip: its end comes back to the list.
        w.Press("FlatFilmStartButton").Step();
        w.Video.Playing!.Prepare(10);
        w.Video.Playing!.End();
        w.StepUntilScene("favourites");
        w.StepUntil(() => w.Find<favourites>().Shown.Count == 1 && w.Runtime.Tasks.Count == 0, "the list again");
        Assert.DoesNotContain(w.Log.Lines, l => l.Contains(" 403 ", StringComparison.Ordinal) || l.Contains(" 401 ", StringComparison.Ordinal));
    }

    private const string Title = "Theatre film 1: Breathing easy";

    private static void Choose(TestWorld w, string option) => w.LookAt(option).StepSeconds(3.1f).LookAway().Step();

    private static void BackToTheTipBoard(TestWorld w)
    {
        w.Prefs.SetString("nextscene", "tip");
        w.Prefs.SetString("VideoUrl", Film);
        w.Load("everything").Step();
    }
}
