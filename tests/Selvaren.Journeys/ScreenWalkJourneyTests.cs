using Selvaren.App.Core;
using Selvaren.Engine;
using Selvaren.Testing;

namespace Selvaren.Journeys;

/// <summary>
/// Opens every 2D screen against the real backend, as a new user and as a registered one: a screen
/// that is only looked at raises no failure line, since a refusal a new user is meant to get is
/// explained by the screen itself.
/// </summary>
public sealed class ScreenWalkJourneyTests : LoopbackJourney
{
    // Opening "resetdone" wipes the device, so it comes last.
    private static readonly string[] Screens = SceneLibrary.FromFolder(TestWorld.RepoScenes).Scenes
        .Where(s => s.Mode == "2d").Select(s => s.Name).OrderBy(n => n == "resetdone").ThenBy(n => n, StringComparer.Ordinal).ToArray();

    private TestWorld App(string name) => TestWorld.WithAppScenes(dataDir: Path.Combine(dir, name),
        settings: new AppSettings { backendBaseUrl = address, developmentBaseUrl = address }, handler: new HttpClientHandler());

    /// <summary>Each screen opened afresh and left to settle; the failure lines seen, by screen.</summary>
    private static List<string> Walk(TestWorld w, bool registered)
    {
        var seen = new List<string>();
        foreach (var screen in Screens)
        {
            if (screen != "resetdone") Assert.True(registered == w.Prefs.HasKey("dbuserid"), $"registered before '{screen}'");
            w.Runtime.Status.Clear();
            w.Load(screen);
            w.Step().StepUntil(() =>
            {
                if (w.Runtime.Status.Kind == StatusKind.Failure) seen.Add($"{screen} -> {w.SceneName}: {w.Runtime.Status.Message}");
                return w.Runtime.Tasks.Count == 0 && !w.Runtime.Status.Busy;
            }, $"the requests of '{screen}'");
            w.Step(3);
            if (w.Runtime.Status.Kind == StatusKind.Failure) seen.Add($"{screen} -> {w.SceneName}: {w.Runtime.Status.Message}");
        }
        return seen.Distinct().ToList();
    }

    [Fact]
    public void A_new_user_meets_no_failure_line_on_any_screen()
    {
        using var w = App("new");
        w.Load("start").Step();
        w.Press("ToDashboard").StepUntilScene("dashboard");
        Assert.Empty(Walk(w, registered: false));
    }

    [Fact]
    public void A_registered_user_meets_no_failure_line_on_any_screen()
    {
        using var w = App("registered");
        w.Load("start").Step();
        w.Press("ToDashboard").StepUntilScene("dashboard").Step();
        RegisterOnScreen(w, "screenwalker", "correct horse battery", "1990", "Wal", "Ker", "wal@example.test");
        Assert.Empty(Walk(w, registered: true));
    }
}
