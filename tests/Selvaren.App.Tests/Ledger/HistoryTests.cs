using Selvaren.App.Core;
using Selvaren.App.Ledger;
using Selvaren.Engine;
using Selvaren.Testing;

namespace Selvaren.App.Tests.Ledger;

public class HistoryTests
{
    private const string Entries = """
        {"data":[
          {"date":"2025-03-02T10:15:00Z","type":"Spent","amount":250,"description":"Tip"},
          {"date":"2025-03-01T09:00:00Z","type":"Earnt","amount":10000,"description":"Registration"}]}
        """;

    private static List<string[]> Rows(TestWorld w) => w.Object("Rows").Transform.Children
        .Select(t => t.Object).Where(o => o.ActiveSelf)
        .Select(o => new[] { "Date", "Type", "Amount", "Description" }.Select(c => o.Transform.Find(c)!.Object.GetComponent<Label>()!.text).ToArray())
        .ToList();

    [Fact]
    public void A_registered_user_sees_each_entry_newest_first()
    {
        using var w = TestWorld.WithAppScenes().Registered(21);
        w.Http.On(Endpoints.LedgerHistory, Entries);
        w.Load("history").Settle();

        Assert.Equal([("userid", "21")], w.Http.Single(Endpoints.LedgerHistory).Fields);
        var rows = Rows(w);
        Assert.Equal(2, rows.Count);
        Assert.Equal([pluvoHistory.DateText("2025-03-02T10:15:00Z"), "Spent", "250", "Tip"], rows[0]);
        Assert.Equal(["Earnt", "10000", "Registration"], rows[1][1..]);
        Assert.Equal("", w.Text("Message"));
        Assert.False(w.Shown("LocalTotals"));
    }

    [Theory]
    [InlineData(200, "{\"data\":[]}", pluvoHistory.NoEntries)]
    [InlineData(200, "[]", pluvoHistory.NoEntries)]
    [InlineData(403, Entries, pluvoHistory.Unavailable)]
    [InlineData(200, "Error", pluvoHistory.Unavailable)]
    public void An_empty_or_failed_history_says_so(int status, string reply, string message)
    {
        using var w = TestWorld.WithAppScenes().Registered(21);
        w.Http.On(Endpoints.LedgerHistory, reply, status);
        w.Load("history").Settle();
        Assert.Empty(Rows(w));
        Assert.Equal(message, w.Text("Message"));
    }

    [Fact]
    public void An_unregistered_device_sees_its_own_counters_and_where_they_live()
    {
        using var w = TestWorld.WithAppScenes().Counters(10500, 0, 250, 10250);
        w.Load("history").Settle();
        Assert.Empty(w.Http.Requests);
        Assert.False(w.Shown("Entries"));
        Assert.True(w.Shown("LocalTotals"));
        Assert.Equal(["Earnt: 10500", "Bought: 0", "Spent: 250", "Balance: 10250"],
            new[] { "LocalEarnt", "LocalBought", "LocalSpent", "LocalBalance" }.Select(w.Text));
        Assert.Equal(pluvoHistory.DeviceOnly, w.Text("Message"));
    }

    [Theory]
    [InlineData("2025-03-02T10:15:00Z", true)]
    [InlineData("yesterday", false)]
    public void Dates_are_shown_in_local_time_or_as_they_came(string date, bool parsed)
    {
        var shown = pluvoHistory.DateText(date);
        if (parsed) Assert.Equal(new DateTimeOffset(2025, 3, 2, 10, 15, 0, TimeSpan.Zero).ToLocalTime().ToString("yyyy-MM-dd HH:mm"), shown);
        else Assert.Equal(date, shown);
    }
}
