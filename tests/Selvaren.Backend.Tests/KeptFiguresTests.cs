/*
 * Posts drinks and film votes to a running backend, then compares its answers and the result of
 * TotalsCheck with numbers worked out by hand. TrackAsync writes one day's drinks, and
 * FiguresAsync gathers six answers into one tuple so that a single equality covers them. The
 * longer test is one sequence on one store: write, erase an account, take the schema back,
 * restart, then corrupt. Each stage relies on the rows the stage before it left, so its steps
 * can't be reordered. The shorter test covers how many days the chart returns.
 */
using System.Text.Json;
using Microsoft.Extensions.DependencyInjection;
using Selvaren.Backend.Tests.Support;

namespace Selvaren.Backend.Tests;

/// <summary>The drink figures and film scores kept beside their rows: kept right by every write, filled for older stores.</summary>
public class KeptFiguresTests
{
    public static TheoryData<StoreKind> Stores_ => Stores.All;

    /// <summary>
    /// Schema versions count from 1 while list positions count from 0, hence the added one. The
    /// migration is found by its SQL text, so inserting others before it needs no change here; if
    /// no statement matched, the result would be 0.
    /// </summary>
    private static readonly int KeptVersion = Storage.Migrations.All.ToList()
        .FindIndex(m => m.Any(s => s.Contains("CREATE TABLE drink_days"))) + 1;

    private const string Film = "https://films.selvaren.app/theatre/breathing-easy";

    /// <summary>
    /// Settings for a second host, or for TotalsCheck, on the data the first backend is still
    /// using. Port 0 lets the system pick a free port, so both can listen at once.
    /// </summary>
    private static BackendSettings SameStore(BackendFactory backend) => new()
    {
        Urls = "http://127.0.0.1:0",
        DataDir = backend.Settings.DataDir,
        PostgresConnectionString = backend.Settings.PostgresConnectionString,
        ConfigureLogging = _ => { },
    };

    /// <summary>
    /// Posts the whole drink list of one day, counted back from today. A second post for the same
    /// daysAgo replaces that day's list rather than adding to it, which the worst-day steps depend
    /// on.
    /// </summary>
    private static Task<string> TrackAsync(BackendFactory b, Session s, int daysAgo, params (int Id, int Amount)[] counts) =>
        b.PostTextAsync("drinktracker.php", s.Token, ("user", s.IdText), ("daysago", $"{daysAgo}"), ("drinkArray",
            "{\"data1\":[" + string.Join(",", counts.Select(c => $"{{\"drinkName\":{c.Id},\"drinkAmount\":\"{c.Amount}\",\"label\":\"drink\"}}")) + "]}"));

    private static async Task<(int Days, int Units, string Worst, string Chart, string Stars, int Average)> FiguresAsync(
        BackendFactory b, Session s)
    {
        // The four drink questions need the user's token; the two film questions below go out with
        // none.
        Task<JsonElement> Ask(string script) => b.PostJsonAsync(script, s.Token, ("user", s.IdText));
        var worst = await Ask("worstdrinkday.php");
        // A user with no worst day gets an array from worstdrinkday.php instead of an object, so
        // the kind is checked before "drink" is read. Units are joined as raw JSON text, which
        // keeps 2 and 2.0 distinct.
        return ((await Ask("trackeddays.php")).GetProperty("trackeddays").GetInt32(),
            (await Ask("totalunits.php")).GetProperty("totalunits").GetInt32(),
            worst.ValueKind == JsonValueKind.Array ? "none" : worst.GetProperty("drink").GetString()!,
            string.Join(" ", (await Ask("drinkdays.php")).GetProperty("data").EnumerateArray().Select(d => d.GetProperty("units").GetRawText())),
            await b.PostTextAsync("votingstars.php", null, ("filmURL", Film)),
            (await b.PostJsonAsync("filmaveragescores.php", null, ("filmURL", Film))).GetProperty("score").GetInt32());
    }

    // The worst day comes down when its record is replaced by a lighter one; a day of zero counts is tracked with no drink.
    [SkippableTheory, MemberData(nameof(Stores_))]
    public async Task Every_write_keeps_the_figures_equal_to_the_rows_and_an_older_store_gets_them_filled_once(StoreKind kind)
    {
        await using var backend = await BackendFactory.StartAsync(kind, s => s.DataDir += "-kept");
        var user = await backend.RegisterAsync("figures01");
        var voters = new[] { user, await backend.RegisterAsync("figures02"), await backend.RegisterAsync("figures03") };
        await TrackAsync(backend, user, 3, (1, 4));           // 12.0, the worst day
        await TrackAsync(backend, user, 2, (5, 1), (6, 1));   // 3.1
        await TrackAsync(backend, user, 1, (6, 0));           // tracked, no drink
        await TrackAsync(backend, user, 3, (1, 0), (6, 2));   // replaced: 2.0, so 3.1 is now the worst
        // Tips 1000, 250 and "error" land as good, bad and broken, one from each voter.
        foreach (var (voter, tip) in voters.Zip(new[] { "1000", "250", "error" }))
            await backend.PostTextAsync("filmvote.php", voter.Token, ("voteis", tip), ("filmid", Film), ("userid", voter.IdText));
        // A second vote by the same user on the same film changes nothing. Had it replaced the
        // 1000, there would be two bad votes and an average of 175.
        await backend.PostTextAsync("filmvote.php", user.Token, ("voteis", "100"), ("filmid", Film), ("userid", user.IdText));

        // Three tracked days give 2.0 + 3.1 + 0 = 5.1 units, answered as the whole number 5. The
        // worst day is the 3.1 one and is named by its stronger drink. The average is (1000 + 250)
        // / 2 = 625, the broken vote left out.
        var expected = (3, 5, "Glass of wine (175 ml, 12%)", "2 3.1 0", "[{\"Voted\":\"bad\",\"count\":1},"
            + "{\"Voted\":\"broken\",\"count\":1},{\"Voted\":\"good\",\"count\":1}]", 625);
        Assert.Equal(expected, await FiguresAsync(backend, user));
        // TotalsCheck returns 0 when all kept figures agree with their rows and 1 when some
        // differ.
        Assert.Equal(0, await TotalsCheck.RunAsync(SameStore(backend), new StringWriter()));

        // An erased account takes its vote out of the film's scores.
        var erased = await backend.PostAsync("deleteaccount.php", voters[1].Token, ("user", voters[1].IdText),
            ("c_password", BackendFactory.Password));
        Assert.True(erased.IsSuccessStatusCode);
        Assert.Equal("[{\"Voted\":\"broken\",\"count\":1},{\"Voted\":\"good\",\"count\":1}]",
            await backend.PostTextAsync("votingstars.php", null, ("filmURL", Film)));
        Assert.Equal(0, await TotalsCheck.RunAsync(SameStore(backend), new StringWriter()));
        // With the 250 gone, the 1000 is the one scored vote left, so the average rises from 625
        // to 1000.
        expected = expected with { Item5 = "[{\"Voted\":\"broken\",\"count\":1},{\"Voted\":\"good\",\"count\":1}]", Item6 = 1000 };

        // Back to the schema before the kept figures, rows kept: the next start fills them and answers the same.
        await backend.Store.WriteAsync(async sql =>
        {
            foreach (var table in new[] { "drink_days", "drink_totals", "film_scores" }) await sql.ExecAsync($"DROP TABLE {table}");
            await sql.ExecAsync("DROP INDEX favourites_in_order");
            // Removing the version row makes the next start run that migration again; the tables
            // and the index are dropped first so that it meets a schema without them.
            return await sql.ExecAsync("DELETE FROM schema_version WHERE version = @v", ("v", KeptVersion));
        });
        // Starting the host is what fills the tables. It is disposed at the end of the block, and
        // the first backend, running throughout, answers the questions after it.
        await using (var restarted = await BackendHost.StartAsync(SameStore(backend)))
        {
            var store = restarted.Services.GetRequiredService<Storage.Store>();
            // User ids depend on the store, so the id is shown relative to this user: 1 means this
            // one. Expecting exactly one row also proves that the voter who tracked nothing got no
            // row. The 51 is the 5.1 units in tenths.
            Assert.Equal(["1:3:51"], await store.ReadAsync(sql => sql.QueryAsync(
                "SELECT user_id, days, unit_tenths FROM drink_totals",
                r => $"{Convert.ToInt64(r.GetValue(0)) - user.Id + 1}:{r.GetValue(1)}:{r.GetValue(2)}")));
        }
        Assert.Equal(expected, await FiguresAsync(backend, user));

        // The check is not blind to a kept figure that drifts.
        await backend.Store.WriteAsync(sql => sql.ExecAsync("UPDATE film_scores SET good = good + 1"));
        await backend.Store.WriteAsync(sql => sql.ExecAsync("UPDATE drink_days SET unit_tenths = 99 WHERE user_id = @u", ("u", user.Id)));
        var output = new StringWriter();
        Assert.Equal(1, await TotalsCheck.RunAsync(SameStore(backend), output));
        Assert.Contains($"user {user.Id}: kept drink figures differ", output.ToString());
        Assert.Contains($"film {Film}: kept scores differ", output.ToString());
    }

    [SkippableTheory, MemberData(nameof(Stores_))]
    public async Task The_chart_asks_for_its_latest_days_and_a_page_outside_the_bound_is_refused(StoreKind kind)
    {
        await using var backend = await BackendFactory.StartAsync(kind);
        var user = await backend.RegisterAsync("pages001");
        // Eight days, oldest first, with amounts 3 to 10 of a drink worth one unit, so each day
        // can be told apart by its units.
        for (var ago = 7; ago >= 0; ago--) await TrackAsync(backend, user, ago, (6, 10 - ago));

        var page = await backend.PostJsonAsync("drinkdays.php", user.Token, ("user", user.IdText), ("days", "3"));
        // Asking for three days gives the latest three, still ordered oldest to newest.
        Assert.Equal([8.0, 9.0, 10.0], page.GetProperty("data").EnumerateArray().Select(d => d.GetProperty("units").GetDouble()));
        var all = await backend.PostJsonAsync("drinkdays.php", user.Token, ("user", user.IdText));
        Assert.Equal(8, all.GetProperty("data").GetArrayLength());
        // Zero, a negative, a non-number and one value too large: each is refused with 400 rather
        // than clamped to the nearest allowed count.
        foreach (var bad in new[] { "0", "367", "-1", "x" })
            Assert.Equal(400, (int)(await backend.PostAsync("drinkdays.php", user.Token, ("user", user.IdText), ("days", bad))).StatusCode);
        // A session refusal still comes before a fault of the page.
        Assert.Equal(401, (int)(await backend.PostAsync("drinkdays.php", "not-a-token", ("user", user.IdText), ("days", "0"))).StatusCode);
    }
}
