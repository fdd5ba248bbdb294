/*
 * Checks that the history screen asks for older entries only once it is scrolled to the end.
 * Scripted replies stand in for the server, and KeyboardScreen supplies the layout and frames that
 * make the scroll position real.
 */
using Selvaren.App.Core;
using Selvaren.Desktop.Tests.Input;
using Selvaren.Testing;

namespace Selvaren.Desktop.Tests.Layout;

public class HistoryScrollTests
{
    /// <summary>
    /// Ids count down from newest, so Page(300, 100, true) holds 300 to 201.
    /// </summary>
    private static string Page(int newest, int count, bool more) => "{\"data\":[" + string.Join(",", Enumerable.Range(0, count).Select(i =>
        $"{{\"id\":{newest - i},\"date\":\"2025-03-02T10:15:00Z\",\"type\":\"Spent\",\"amount\":1,\"description\":\"Tip {newest - i}\"}}"))
        + $"],\"more\":{(more ? "true" : "false")}}}";

    [Fact]
    public void Scrolling_the_drawn_history_to_its_end_fetches_the_older_page()
    {
        using var w = TestWorld.WithAppScenes();
        w.Prefs.SetInt("dbuserid", 21);
        // A request with a "before" field gets the older, final page; one without gets the first.
        w.Http.On(Endpoints.LedgerHistory, r => ScriptedReply.Ok(r.Fields.Any(f => f.Name == "before") ? Page(200, 50, false) : Page(300, 100, true)))
            .On(Endpoints.GetPluvos, "refused", status: 403);
        var screen = new KeyboardScreen(w);
        w.Load("history");
        int Rows() => w.Object("Rows").Transform.Children.Count(c => c.Object.ActiveSelf);
        w.StepUntil(() => Rows() == 100, "the first page");
        // Ten frames without scrolling must not trigger a second request.
        for (var i = 0; i < 10; i++) screen.Frame(_ => { });
        Assert.Equal(100, Rows());
        Assert.Single(w.Http.To(Endpoints.LedgerHistory));

        // The window lays out the 100 rows far below its height; scrolled to the bottom, it asks for the rest.
        screen.View.ScrollBy(1_000_000);
        for (var i = 0; i < 3000 && Rows() < 150; i++) screen.Frame(_ => { });
        // The oldest id on the first page is 201, and the 50 older rows bring the total to 150.
        Assert.Equal("201", w.Http.To(Endpoints.LedgerHistory).Last().Field("before"));
        Assert.Equal(150, Rows());
    }
}
