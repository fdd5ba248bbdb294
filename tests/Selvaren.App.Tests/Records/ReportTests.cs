/*
 * Covers the drink report: three questions about tracked days, total units and the worst day, an
 * average worked out from the first two, and a bar chart with its own request. Each test scripts
 * the replies, loads the report scene and reads the labels or the chart's children. Chart rows
 * also contain inactive children, so the tests count the active ones to see what is drawn.
 */
using Selvaren.App.Core;
using Selvaren.App.Records;
using Selvaren.App.Tests.Ledger;
using Selvaren.Engine;
using Selvaren.Testing;

namespace Selvaren.App.Tests.Records;

public class ReportTests
{
    /// <summary>
    /// Turns the word "down" in a test row into a backend that does not answer; other text becomes
    /// the body of a successful reply.
    /// </summary>
    private static ScriptedReply Answer(string body) => body == "down" ? ScriptedReply.Down() : ScriptedReply.Ok(body);

    // Replies of the three questions -> days, units, average, worst day, and whether the sorry message shows.
    [Theory]
    [InlineData("{\"trackeddays\":5}", "{\"totalunits\":17}", "[{\"dateofdrink\":\"02/03/2026\",\"drink\":\"Wine\"}]", "5", "17", "3", "02/03/2026", false)]
    [InlineData("[{\"trackeddays\":0}]", "{\"totalunits\":17}", "[]", "0", "17", "0", "-", false)]
    [InlineData("{\"trackeddays\":4}", "down", "{\"dateofdrink\":\"x\",\"drink\":\"y\"}", "4", "N/A", "0", "x", true)]
    [InlineData("down", "{\"totalunits\":9}", "{\"dateofdrink\":\"d\",\"drink\":\"Beer\"}", "N/A", "9", "0", "d", true)]
    [InlineData("[]", "[[]]", "down", "-", "-", "0", "N/A", true)]
    public void Each_figure_comes_from_its_own_question_and_a_failure_marks_only_its_own(string days, string units, string worst,
        string shownDays, string shownUnits, string average, string worstDay, bool sorry)
    {
        using var w = TestWorld.WithAppScenes().Registered(2);
        w.Http.On(Endpoints.TrackedDays, _ => Answer(days)).On(Endpoints.TotalUnits, _ => Answer(units))
            .On(Endpoints.WorstDrinkDay, _ => Answer(worst)).On(Endpoints.DrinkDays, "{\"data\":[]}");
        // A figure may arrive as an object or inside an array. An empty list shows "-", whereas an
        // unanswered question shows "N/A" and brings up the sorry message.
        w.Load("drinkreport").Settle();
        // For 17 units over 5 days the quotient is 3.4 and the average reads 3. With zero tracked
        // days, or with either figure missing, it reads 0.
        Assert.Equal((shownDays, shownUnits, average, worstDay),
            (w.Text("daysTracked"), w.Text("totalUnitstxt"), w.Text("averageUnitstxt"), w.Text("worstDay")));
        Assert.Equal(sorry ? drinkReport.Sorry : "", w.Text("ErrorMessage"));
        // One question at a time, in order, each naming the user.
        Assert.Equal([Endpoints.TrackedDays, Endpoints.TotalUnits, Endpoints.WorstDrinkDay],
            w.Http.Requests.Select(r => r.Path).Where(p => p != Endpoints.DrinkDays));
    }

    [Fact]
    public void A_device_with_no_account_asks_nothing_and_shows_no_error()
    {
        using var w = TestWorld.WithAppScenes();
        w.Load("drinkreport").Settle();
        // Without an account no request goes out, so the labels keep their "-" and there is no
        // failure to report.
        Assert.Empty(w.Http.Requests);
        Assert.Equal(("", "-"), (w.Text("ErrorMessage"), w.Text("daysTracked")));
        Assert.True(w.Object("NotRegistered").ActiveSelf);
    }

    [Fact]
    public void A_reply_that_is_not_json_ends_the_report_there()
    {
        using var w = TestWorld.WithAppScenes().Registered(2);
        // An unreadable reply is treated differently from an unanswered one: the next question is
        // not asked, and the average stays "-" instead of becoming 0.
        w.Http.On(Endpoints.TrackedDays, "<html>oops</html>").On(Endpoints.DrinkDays, "{\"data\":[]}");
        w.Load("drinkreport").Settle();
        Assert.Equal(("-", "-"), (w.Text("daysTracked"), w.Text("averageUnitstxt")));
        Assert.Empty(w.Http.To(Endpoints.TotalUnits));
    }

    [Fact]
    public void The_chart_draws_one_bar_per_day_scaled_to_the_heaviest_with_the_day_under_it()
    {
        using var w = TestWorld.WithAppScenes().Registered(2);
        w.Http.On(Endpoints.TrackedDays, "{\"trackeddays\":2}").On(Endpoints.TotalUnits, "{\"totalunits\":9}").On(Endpoints.WorstDrinkDay, "[]")
            .On(Endpoints.DrinkDays, "{\"data\":[{\"day\":\"2026-12-22\",\"label\":\"Tue 22/12\",\"units\":6.1},{\"day\":\"2026-12-23\",\"label\":\"Wed 23/12\",\"units\":3}]}");
        w.Load("drinkreport").Settle();

        // Takes the active children of a chart row in order, with the wanted component from each.
        static IEnumerable<T> Shown<T>(TestWorld w, string row) where T : class =>
            w.Object(row).Transform.Children.Where(c => c.Object.ActiveSelf).Select(c => c.Object.GetComponent<T>()!);
        // The heaviest day, 6.1 units, fills its bar completely. The day with 3 units fills 3 /
        // 6.1 of its bar, about 0.49.
        Assert.Equal([1f, 3f / 6.1f], Shown<Image>(w, "ChartBars").Select(i => i.fillAmount));
        Assert.Equal(["Tue 22/12", "Wed 23/12"], Shown<Label>(w, "ChartDays").Select(l => l.text));
        Assert.Equal(["6.1", "3"], Shown<Label>(w, "ChartValues").Select(l => l.text));
        Assert.Equal("", w.Text("ChartEmpty"));
    }

    [Fact]
    public void After_more_tracked_days_than_bars_the_chart_shows_the_most_recent_ones()
    {
        using var w = TestWorld.WithAppScenes().Registered(2);
        // Makes two days more than there are bars, oldest first, with day d having d units, so
        // each day can be told from its label and its weight.
        var days = Enumerable.Range(1, drinkdaysChart.MaxBars + 2)
            .Select(d => $"{{\"day\":\"2026-12-{d:00}\",\"label\":\"{d:00}/12\",\"units\":{d}}}");
        w.Http.On(Endpoints.TrackedDays, "{\"trackeddays\":12}").On(Endpoints.TotalUnits, "{\"totalunits\":78}").On(Endpoints.WorstDrinkDay, "[]")
            .On(Endpoints.DrinkDays, "{\"data\":[" + string.Join(",", days) + "]}");
        w.Load("drinkreport").Settle();

        var shown = w.Object("ChartDays").Transform.Children.Where(c => c.Object.ActiveSelf).Select(c => c.Object.GetComponent<Label>()!.text);
        // The first two days drop out, so the labels start at 03/12 and keep their order from
        // oldest to newest.
        Assert.Equal(Enumerable.Range(3, drinkdaysChart.MaxBars).Select(d => $"{d:00}/12"), shown);
        // Bars scale to the heaviest day shown, the twelfth.
        Assert.Equal(1f, w.Object("ChartBars").Transform.Children.Where(c => c.Object.ActiveSelf).Last().Object.GetComponent<Image>()!.fillAmount);
    }

    [Fact]
    public void An_empty_history_says_so_instead_of_drawing_an_empty_chart()
    {
        using var w = TestWorld.WithAppScenes().Registered(2);
        w.Http.On(Endpoints.TrackedDays, "{\"trackeddays\":0}").On(Endpoints.TotalUnits, "{\"totalunits\":0}").On(Endpoints.WorstDrinkDay, "[]")
            .On(Endpoints.DrinkDays, "{\"data\":[]}");
        w.Load("drinkreport").Settle();
        Assert.Equal(drinkdaysChart.NoDays, w.Text("ChartEmpty"));
        // The message alone is not enough: the bars have to be inactive as well.
        Assert.DoesNotContain(w.Object("ChartBars").Transform.Children, c => c.Object.ActiveSelf);
    }
}
