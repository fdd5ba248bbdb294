using System.Text.Json;
using Selvaren.Backend.Tests.Support;

namespace Selvaren.Backend.Tests;

public class LedgerTests
{
    public static TheoryData<StoreKind> Stores_ => Stores.All;

    private static (long Earnt, long Bought, long Spent) Short(JsonElement r) =>
        (r.GetProperty("Earnt").GetInt64(), r.GetProperty("Bought").GetInt64(), r.GetProperty("Spent").GetInt64());

    private static (long Earnt, long Bought, long Spent) Long(JsonElement r) =>
        (r.GetProperty("pluvosEarnt").GetInt64(), r.GetProperty("pluvosBought").GetInt64(),
            r.GetProperty("pluvosSpent").GetInt64());

    private static async Task<JsonElement> TotalsAsync(BackendFactory backend, Session user) =>
        await backend.PostJsonAsync("getpluvos.php", user.Token, ("userid", user.IdText));

    [Theory, MemberData(nameof(Stores_))]
    public async Task Getpluvos_answers_one_bare_object_with_both_key_sets(StoreKind kind)
    {
        await using var backend = await BackendFactory.StartAsync(kind);
        var user = await backend.RegisterAsync("counter1", earnt: 900, bought: 0, spent: 250);

        var reply = await TotalsAsync(backend, user);
        Assert.Equal(JsonValueKind.Object, reply.ValueKind);
        Assert.Equal((900L, 0L, 250L), Long(reply));
        Assert.Equal((900L, 0L, 250L), Short(reply));
    }

    public static TheoryData<StoreKind, (string Type, int Amount, int Earnt, int Bought, int Spent)> Entries =>
        Stores.Cross(("Earnt", 300, 1300, 0, 0), ("Spent", 250, 1000, 0, 250), ("Bought", 500, 1000, 500, 0));

    [Theory, MemberData(nameof(Entries))]
    public async Task Setgetpluvos_books_the_entry_and_answers_the_totals_after_it(StoreKind kind,
        (string Type, int Amount, int Earnt, int Bought, int Spent) entry)
    {
        await using var backend = await BackendFactory.StartAsync(kind);
        var user = await backend.RegisterAsync("counter2", earnt: 1000);

        var reply = await backend.PostJsonAsync("setgetpluvos.php", user.Token,
            Forms.SetGet(entry.Type, entry.Amount, "Film tip", user));
        Assert.Equal(((long)entry.Earnt, (long)entry.Bought, (long)entry.Spent), Short(reply));
        Assert.Equal(((long)entry.Earnt, (long)entry.Bought, (long)entry.Spent), Long(await TotalsAsync(backend, user)));
    }

    public static TheoryData<StoreKind, string> Setters => Stores.Cross("setpluvos.php", "setgetpluvos.php");

    [Theory, MemberData(nameof(Setters))]
    public async Task The_same_earning_pays_once_and_paidout_answers_from_it(StoreKind kind, string script)
    {
        await using var backend = await BackendFactory.StartAsync(kind);
        var user = await backend.RegisterAsync("earner01", earnt: 0);
        async Task<string> PaidAsync() => (await backend.PostJsonAsync("paidout.php", user.Token,
            ("userid", user.IdText), ("description", "Health"))).GetProperty("Paid").GetString()!;

        Assert.Equal("0", await PaidAsync());
        await backend.PostTextAsync(script, user.Token, Forms.SetGet("Earnt", 2000, "Health", user));
        await backend.PostTextAsync(script, user.Token, Forms.SetGet("Earnt", 2000, "Health", user));
        Assert.Equal("1", await PaidAsync());
        await backend.PostTextAsync(script, user.Token, Forms.SetGet("Spent", 100, "Film tip", user));
        await backend.PostTextAsync(script, user.Token, Forms.SetGet("Spent", 100, "Film tip", user));

        Assert.Equal((2000L, 0L, 200L), Short(await TotalsAsync(backend, user)));
    }

    [Theory, MemberData(nameof(Stores_))]
    public async Task A_registration_payout_after_registering_does_not_carry_the_counters_twice(StoreKind kind)
    {
        await using var backend = await BackendFactory.StartAsync(kind);
        var user = await backend.RegisterAsync("carrier1", earnt: 15000);

        var reply = await backend.PostJsonAsync("setgetpluvos.php", user.Token,
            Forms.SetGet("Earnt", 15100, "Registration", user));
        Assert.Equal((15000L, 0L, 0L), Short(reply));
    }

    [Theory, MemberData(nameof(Stores_))]
    public async Task Setregpluvos_totals_become_adjusting_entries_that_pay_once(StoreKind kind)
    {
        await using var backend = await BackendFactory.StartAsync(kind);
        var user = await backend.RegisterAsync("regtotals", earnt: 300, bought: 200, spent: 100);
        (string, string)[] Totals(int earnt, int spent, int bought) =>
        [
            ("pluvosEarnt", $"{earnt}"), ("pluvosSpent", $"{spent}"), ("pluvosBought", $"{bought}"),
            ("description", "Registration bonus"), ("userid", user.IdText),
        ];

        await backend.PostTextAsync("setregpluvos.php", user.Token, Totals(800, 100, 200));
        Assert.Equal((800L, 200L, 100L), Long(await TotalsAsync(backend, user)));
        // The same post replayed from a device that stored the new totals.
        await backend.PostTextAsync("setregpluvos.php", user.Token, Totals(1300, 100, 200));
        // A stale device posting lower totals takes nothing away.
        await backend.PostTextAsync("setregpluvos.php", user.Token, Totals(0, 0, 0));

        Assert.Equal((800L, 200L, 100L), Long(await TotalsAsync(backend, user)));
    }

    public static TheoryData<StoreKind, (string Field, int Total, int Earnt, int Bought, int Spent)> Counters =>
        Stores.Cross(("pluvosSpent", 400, 900, 0, 400), ("pluvosEarnt", 1200, 1200, 0, 100),
            ("pluvosBought", 50, 900, 50, 100));

    [Theory, MemberData(nameof(Counters))]
    public async Task UpdatePluvos_turns_a_new_counter_total_into_an_entry(StoreKind kind,
        (string Field, int Total, int Earnt, int Bought, int Spent) c)
    {
        await using var backend = await BackendFactory.StartAsync(kind);
        var user = await backend.RegisterAsync("updater1", earnt: 900, spent: 100);

        await backend.PostTextAsync("updatePluvos.php", user.Token,
            ("dbuserid", user.IdText), ("description", "Scene reward"), (c.Field, $"{c.Total}"));
        Assert.Equal(((long)c.Earnt, (long)c.Bought, (long)c.Spent), Short(await TotalsAsync(backend, user)));
    }

    [Theory, MemberData(nameof(Stores_))]
    public async Task The_net_value_post_without_a_user_books_nothing(StoreKind kind)
    {
        await using var backend = await BackendFactory.StartAsync(kind);
        var user = await backend.RegisterAsync("netvalue", earnt: 900);

        using var response = await backend.PostAsync("updatePluvos.php", user.Token, ("description", "net"), ("pluvos", "5000"));
        Assert.Equal(403, (int)response.StatusCode);
        Assert.Equal((900L, 0L, 0L), Short(await TotalsAsync(backend, user)));
    }

    [Theory, MemberData(nameof(Stores_))]
    public async Task Fifty_concurrent_posts_for_one_user_lose_no_entry(StoreKind kind)
    {
        await using var backend = await BackendFactory.StartAsync(kind);
        var user = await backend.RegisterAsync("busyuser", earnt: 0);
        var posts = Enumerable.Range(0, 50).Select(i => (i % 3) switch
        {
            0 => ("Earnt", 100 + i, $"Category {i}"),
            1 => ("Spent", 10 + i, "Film tip"),
            _ => ("Bought", 1000 + i, "Shop"),
        }).ToList();

        var replies = await Task.WhenAll(posts.Select(p =>
            backend.PostJsonAsync("setgetpluvos.php", user.Token, Forms.SetGet(p.Item1, p.Item2, p.Item3, user))));

        long Sum(string type) => posts.Where(p => p.Item1 == type).Sum(p => (long)p.Item2);
        var expected = (Sum("Earnt"), Sum("Bought"), Sum("Spent"));
        Assert.Equal(expected, Short(await TotalsAsync(backend, user)));
        // Each reply saw a whole number of entries: the last one to commit saw them all.
        Assert.Contains(replies, r => Short(r) == expected);
        var history = (await backend.PostJsonAsync("ledgerhistory.php", user.Token, ("userid", user.IdText)))
            .GetProperty("data").EnumerateArray().ToList();
        Assert.Equal(50, history.Count);
        Assert.Equal(expected.Item1, history.Where(e => e.GetProperty("type").GetString() == "Earnt")
            .Sum(e => e.GetProperty("amount").GetInt64()));
    }

    [Theory, MemberData(nameof(Stores_))]
    public async Task Concurrent_new_totals_adjust_once_not_once_each(StoreKind kind)
    {
        await using var backend = await BackendFactory.StartAsync(kind);
        var user = await backend.RegisterAsync("racer001", earnt: 9000, spent: 100);

        await Task.WhenAll(Enumerable.Range(0, 30).Select(i => backend.PostTextAsync("updatePluvos.php", user.Token,
            ("dbuserid", user.IdText), ("description", $"Tip {i}"), ("pluvosSpent", "5000"))));

        Assert.Equal((9000L, 0L, 5000L), Short(await TotalsAsync(backend, user)));
    }

    [Theory, MemberData(nameof(Stores_))]
    public async Task Ledger_history_lists_the_users_entries_newest_first(StoreKind kind)
    {
        await using var backend = await BackendFactory.StartAsync(kind);
        var user = await backend.RegisterAsync("historian", earnt: 10000, spent: 0);
        var other = await backend.RegisterAsync("bystander", earnt: 7);
        backend.Clock.Advance(TimeSpan.FromMinutes(5));
        await backend.PostTextAsync("setgetpluvos.php", user.Token, Forms.SetGet("Spent", 250, "Film tip", user));
        await backend.PostTextAsync("setgetpluvos.php", other.Token, Forms.SetGet("Spent", 1, "Film tip", other));
        backend.Clock.Advance(TimeSpan.FromMinutes(5));
        await backend.PostTextAsync("setgetpluvos.php", user.Token, Forms.SetGet("Earnt", 500, "Drinks", user));

        var reply = await backend.PostTextAsync("ledgerhistory.php", user.Token, ("userid", user.IdText));
        Assert.Equal(
            """{"data":[""" +
            """{"date":"2026-03-02T09:10:30Z","type":"Earnt","amount":500,"description":"Drinks"},""" +
            """{"date":"2026-03-02T09:05:30Z","type":"Spent","amount":250,"description":"Film tip"},""" +
            """{"date":"2026-03-02T09:00:30Z","type":"Earnt","amount":10000,"description":"Registration"}]}""",
            reply);
    }
}
