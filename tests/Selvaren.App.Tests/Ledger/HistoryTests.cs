/*
 * Drives the app's history scene on a scripted backend and reads back its rows, totals and
 * message. Rows and Totals gather what is on screen, so the tests compare whole lists of text. A
 * registered device asks for entries and totals, while an unregistered one shows its own counters
 * and asks nothing. The paging test moves the scroll position to trigger further requests, and its
 * steps build on one another, so their order matters. The final theory calls the date formatting
 * directly, without a scene.
 */
using System.Globalization;
using Selvaren.App.Core;
using Selvaren.App.Ledger;
using Selvaren.Engine;
using Selvaren.Testing;

namespace Selvaren.App.Tests.Ledger;

public class HistoryTests
{
    /// <summary>
    /// The entries are listed newest first, the order in which the rows are expected.
    /// </summary>
    private const string Entries = """
        {"data":[
          {"date":"2025-03-02T10:15:00Z","type":"Spent","amount":250,"description":"Film Tip: https://films.selvaren.app/theatre/calm-without-smoking"},
          {"date":"2025-03-01T09:00:00Z","type":"Earnt","amount":10000,"description":"Registration"}]}
        """;

    /// <summary>
    /// Returns the visible rows from top to bottom as date, type, amount and description, so index
    /// 3 is the description. Inactive children of Rows are left out and do not count as entries.
    /// </summary>
    private static List<string[]> Rows(TestWorld w) => w.Object("Rows").Transform.Children
        .Select(t => t.Object).Where(o => o.ActiveSelf)
        .Select(o => new[] { "Date", "Type", "Amount", "Description" }.Select(c => o.Transform.Find(c)!.Object.GetComponent<Label>()!.text).ToArray())
        .ToList();

    private static readonly string[] Totals = ["TotalEarnt", "TotalBought", "TotalSpent", "TotalBalance"];

    [Fact]
    public void A_registered_user_sees_each_entry_newest_first_under_the_backends_totals()
    {
        // The device still holds totals from before its last fetch.
        using var w = TestWorld.WithAppScenes().Registered(21).Counters(10000, 0, 0, 10000);
        // The backend reports 250 spent where the device holds 0, so a balance of 9,750 (10,000 +
        // 0 - 250) proves that the reply replaced the device's own 10,000.
        w.Http.On(Endpoints.LedgerHistory, Entries)
            .On(Endpoints.GetPluvos, "{\"pluvosEarnt\":10000,\"pluvosBought\":0,\"pluvosSpent\":250,\"Earnt\":10000,\"Bought\":0,\"Spent\":250}");
        w.Load("history").Settle();

        Assert.Equal([("userid", "21")], w.Http.Single(Endpoints.LedgerHistory).Fields);
        var rows = Rows(w);
        Assert.Equal(2, rows.Count);
        // An entry booked before films were named by title shows the title, not the link.
        Assert.Equal([pluvoHistory.DateText("2025-03-02T10:15:00Z", w.Platform.Clock.UtcNow, TimeZoneInfo.Local), "Spent", "250", "Film Tip: Theatre film 2: Calm without smoking"], rows[0]);
        Assert.Equal(["Earnt", "10,000", "Registration"], rows[1][1..]);
        Assert.Equal("", w.Text("Message"));
        Assert.True(w.Shown("Totals"));
        Assert.Equal(["Earnt: 10,000", "Bought: 0", "Spent: 250", "Balance: 9,750"], Totals.Select(w.Text));
        // The fetched totals are also stored, so the device's balance agrees with the screen
        // afterwards.
        Assert.Equal(9750, w.Prefs.GetInt("pluvosBalance"));
    }

    /// <summary>
    /// An empty list counts as no entries with or without the data wrapper. The 403 row sends a
    /// well-formed list and still expects the failure message: the status decides, not the body.
    /// </summary>
    [Theory]
    [InlineData(200, "{\"data\":[]}", pluvoHistory.NoEntries)]
    [InlineData(200, "[]", pluvoHistory.NoEntries)]
    [InlineData(403, Entries, pluvoHistory.Unavailable)]
    [InlineData(200, "Error", pluvoHistory.Unavailable)]
    public void An_empty_or_failed_history_says_so(int status, string reply, string message)
    {
        using var w = TestWorld.WithAppScenes().Registered(21).Counters(700, 0, 0, 700);
        w.Http.On(Endpoints.LedgerHistory, reply, status).On(Endpoints.GetPluvos, "refused", status: 403);
        w.Load("history").Settle();
        Assert.Empty(Rows(w));
        Assert.Equal(message, w.Text("Message"));
        // Without an answer from the backend the device's own totals stay on show.
        Assert.Equal("Balance: 700", w.Text("TotalBalance"));
    }

    [Fact]
    public void An_unregistered_device_sees_its_own_counters_and_where_they_live()
    {
        using var w = TestWorld.WithAppScenes().Counters(10500, 0, 250, 10250);
        w.Load("history").Settle();
        Assert.Empty(w.Http.Requests);
        Assert.False(w.Shown("Entries"));
        Assert.True(w.Shown("Totals"));
        Assert.Equal(["Earnt: 10,500", "Bought: 0", "Spent: 250", "Balance: 10,250"], Totals.Select(w.Text));
        Assert.Equal(pluvoHistory.DeviceOnly, w.Text("Message"));
    }

    [Fact]
    public void Older_pages_load_as_the_person_scrolls_to_the_end_of_the_list()
    {
        // Builds one reply with ids counting down from newest: Page(300, 100, true) holds 300 to
        // 201 and says that more follow.
        using var w = TestWorld.WithAppScenes().Registered(21).Counters(10000, 0, 0, 10000);
        static string Page(int newest, int count, bool more) => "{\"data\":[" + string.Join(",", Enumerable.Range(0, count).Select(i =>
            $"{{\"id\":{newest - i},\"date\":\"2025-03-02T10:15:00Z\",\"type\":\"Spent\",\"amount\":1,\"description\":\"Tip {newest - i}\"}}"))
            + "]," + (more ? "\"more\":true" : "\"more\":false") + "}";
        var down = false;
        // A request without "before" gets 300 to 201, before=201 gets 200 to 101, and any other
        // value gets the last three, 100 to 98. The handler reads down at the time of the request,
        // so the test can cut and restore the backend midway.
        w.Http.On(Endpoints.LedgerHistory, r => down ? ScriptedReply.Down() : ScriptedReply.Ok(r.Fields.Any(f => f.Name == "before")
                ? r.Field("before") == "201" ? Page(200, 100, more: true) : Page(100, 3, more: false)
                : Page(300, 100, more: true)))
            .On(Endpoints.GetPluvos, "refused", status: 403);
        w.Load("history").Settle();
        Assert.Equal(100, Rows(w).Count);

        // Lingering at the top fetches nothing more; reaching the end fetches the page after the oldest row shown.
        w.Step(30);
        // Still one request after 30 steps, so neither time nor the first page's "more" flag loads
        // a page by itself.
        Assert.Single(w.Http.To(Endpoints.LedgerHistory));
        w.ScrollToEnd().StepUntil(() => Rows(w).Count == 200, "the second page");
        Assert.Equal("201", w.Http.To(Endpoints.LedgerHistory).Last().Field("before"));

        // A failed page says so; staying at the end asks nothing more, scrolling away and back asks again.
        down = true;
        w.ScrollToEnd().StepUntil(() => w.Text("Message") == pluvoHistory.MoreUnavailable, "the failure");
        var failedAt = w.Http.To(Endpoints.LedgerHistory).Count();
        // The backend works again from here, so a retry would succeed. The unchanged count below
        // therefore shows that none was made.
        down = false;
        w.Step(30);
        Assert.Equal(failedAt, w.Http.To(Endpoints.LedgerHistory).Count());
        var end = w.Runtime.Scroll;
        var (content, view) = (end.ContentHeight, end.ViewHeight);
        // Report takes the offset, the content height and the view height. Offset 0 is the top and
        // content - view is the end; the step between them lets the scene notice that the end was
        // left, without which the return would not count as a new arrival.
        w.Runtime.Scroll.Report(0, content, view);
        w.Step();
        w.Runtime.Scroll.Report(content - view, content, view);
        // 100 + 100 + 3 rows: the failed request added none and lost none.
        w.StepUntil(() => Rows(w).Count == 203, "the last page");
        Assert.Equal("", w.Text("Message"));

        // The last page said there is no more, so the end of the list stays quiet.
        var asked = w.Http.To(Endpoints.LedgerHistory).Count();
        w.ScrollToEnd().Step(30);
        Assert.Equal(asked, w.Http.To(Endpoints.LedgerHistory).Count());
        // The expected list is 300 down to 101, then 100 down to 98, which rules out a gap or a
        // repeated row where two pages meet.
        Assert.Equal(Enumerable.Range(1, 300).Reverse().Take(200).Concat(Enumerable.Range(98, 3).Reverse()).Select(i => $"Tip {i}"),
            Rows(w).Select(r => r[3]));
    }

    // The backend's UTC instants around local midnight and the night the clocks go forward (01:59 is followed by 03:00),
    // read at noon UTC of the second day (08:30 in the test zone); a week or more back is a date.
    [Theory]
    [InlineData("2026-03-03T03:10:00Z", "2026-03-03", "Yesterday, 23:40")]
    [InlineData("2026-03-03T03:40:00Z", "2026-03-03", "Today, 00:10")]
    [InlineData("2026-03-08T05:29:00Z", "2026-03-08", "Today, 01:59")]
    [InlineData("2026-03-08T05:31:00Z", "2026-03-09", "Yesterday, 03:01")]
    [InlineData("2026-03-03T03:10:00Z", "2026-03-06", "4 days ago, 23:40")]
    [InlineData("2025-03-02T10:15:00Z", "2025-03-10", "Sunday, 02 March 2025, 06:45")]
    [InlineData("yesterday", "2025-03-10", "yesterday")]
    public void A_history_date_is_the_local_day_by_the_one_rule_for_near_days_and_the_time(string date, string today, string shown)
    {
        // The expected texts hold for a local zone 3:30 behind UTC, and 2:30 behind once the
        // clocks have gone forward: 03:10 UTC is 23:40 the evening before, and 05:31 UTC on 8
        // March 2026 is 03:01. A text that is not a date comes back unchanged, as the last row
        // shows.
        using var culture = new CultureScope(CultureInfo.InvariantCulture);
        // Parsing a bare date leaves its kind unspecified, so it is marked as UTC to be converted
        // to local time correctly.
        var now = DateTime.SpecifyKind(DateTime.Parse(today, CultureInfo.InvariantCulture).AddHours(12), DateTimeKind.Utc);
        Assert.Equal(shown, pluvoHistory.DateText(date, now, TimeZoneInfo.Local));
    }
}
