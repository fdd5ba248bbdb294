/*
 * Tests the pluvos ledger through the backend's HTTP scripts, once for each store kind. Each test
 * starts its own backend, registers users whose starting counters become their first ledger
 * entries, posts to one or more scripts, then reads totals or history back to see what was booked.
 * Posts come in two styles: some carry an amount to book, others carry a counter's new total, from
 * which the backend books only the difference. Together the tests pin down repeated earnings,
 * races between posts, size and range limits, paging and exact reply text. The small helpers turn
 * JSON replies into tuples in the order Earnt, Bought, Spent, so whole results compare in one
 * assertion.
 */
using System.Text.Json;
using Selvaren.Backend.Tests.Support;

namespace Selvaren.Backend.Tests;

public class LedgerTests
{
    public static TheoryData<StoreKind> Stores_ => Stores.All;

    /// <summary>
    /// Reads the unprefixed keys. GetInt64 throws on a JSON string and GetProperty throws on a
    /// missing key, so these counters must be present as plain JSON numbers.
    /// </summary>
    private static (long Earnt, long Bought, long Spent) Short(JsonElement r) =>
        (r.GetProperty("Earnt").GetInt64(), r.GetProperty("Bought").GetInt64(), r.GetProperty("Spent").GetInt64());

    /// <summary>
    /// Same tuple order as Short, read from the prefixed keys. Keep the two in step, since tests
    /// compare either one with the same expected tuple.
    /// </summary>
    private static (long Earnt, long Bought, long Spent) Long(JsonElement r) =>
        (r.GetProperty("pluvosEarnt").GetInt64(), r.GetProperty("pluvosBought").GetInt64(),
            r.GetProperty("pluvosSpent").GetInt64());

    /// <summary>
    /// The token and the userid come from the same session, so this is a user asking about their
    /// own totals.
    /// </summary>
    private static async Task<JsonElement> TotalsAsync(BackendFactory backend, Session user) =>
        await backend.PostJsonAsync("getpluvos.php", user.Token, ("userid", user.IdText));

    [SkippableTheory, MemberData(nameof(Stores_))]
    public async Task Getpluvos_answers_one_bare_object_with_both_key_sets(StoreKind kind)
    {
        await using var backend = await BackendFactory.StartAsync(kind);
        var user = await backend.RegisterAsync("counter1", earnt: 900, bought: 0, spent: 250);

        var reply = await TotalsAsync(backend, user);
        // Checked before the keys are read, so a reply wrapped in an array fails on its kind
        // instead of throwing inside GetProperty.
        Assert.Equal(JsonValueKind.Object, reply.ValueKind);
        Assert.Equal((900L, 0L, 250L), Long(reply));
        Assert.Equal((900L, 0L, 250L), Short(reply));
    }

    /// <summary>
    /// The last three numbers are the totals expected after booking Amount for a user who starts
    /// with 1000 earnt. The counters are gross: spending 250 leaves Earnt at 1000 and raises Spent
    /// to 250, and nothing is netted off.
    /// </summary>
    public static TheoryData<StoreKind, (string Type, int Amount, int Earnt, int Bought, int Spent)> Entries =>
        Stores.Cross(("Earnt", 300, 1300, 0, 0), ("Spent", 250, 1000, 0, 250), ("Bought", 500, 1000, 500, 0));

    [SkippableTheory, MemberData(nameof(Entries))]
    public async Task Setgetpluvos_books_the_entry_and_answers_the_totals_after_it(StoreKind kind,
        (string Type, int Amount, int Earnt, int Bought, int Spent) entry)
    {
        await using var backend = await BackendFactory.StartAsync(kind);
        var user = await backend.RegisterAsync("counter2", earnt: 1000);

        var reply = await backend.PostJsonAsync("setgetpluvos.php", user.Token,
            Forms.SetGet(entry.Type, entry.Amount, "Film tip", user));
        // The reply itself must already include the new entry. The separate read that follows
        // shows the entry was stored and not just added to the answer.
        Assert.Equal(((long)entry.Earnt, (long)entry.Bought, (long)entry.Spent), Short(reply));
        Assert.Equal(((long)entry.Earnt, (long)entry.Bought, (long)entry.Spent), Long(await TotalsAsync(backend, user)));
    }

    /// <summary>
    /// Both scripts take the same form and must follow the same pay-once rule, so the test runs
    /// against each.
    /// </summary>
    public static TheoryData<StoreKind, string> Setters => Stores.Cross("setpluvos.php", "setgetpluvos.php");

    [SkippableTheory, MemberData(nameof(Setters))]
    public async Task The_same_earning_pays_once_and_paidout_answers_from_it(StoreKind kind, string script)
    {
        await using var backend = await BackendFactory.StartAsync(kind);
        var user = await backend.RegisterAsync("earner01", earnt: 0);
        // Asks by description alone, without type or amount. The answer is the string "0" or "1",
        // not a JSON number or boolean.
        async Task<string> PaidAsync() => (await backend.PostJsonAsync("paidout.php", user.Token,
            ("userid", user.IdText), ("description", "Health"))).GetProperty("Paid").GetString()!;

        // Asked before anything is posted, so the later "1" can only come from the earning booked
        // in between.
        Assert.Equal("0", await PaidAsync());
        var first = await backend.PostJsonAsync(script, user.Token, Forms.SetGet("Earnt", 2000, "Health", user));
        var again = await backend.PostJsonAsync(script, user.Token, Forms.SetGet("Earnt", 2000, "Health", user));
        Assert.Equal("1", await PaidAsync());
        // The reply says whether it booked, so the app never announces a payment that did not happen.
        Assert.Equal((true, false), (first.GetProperty("booked").GetBoolean(), again.GetProperty("booked").GetBoolean()));
        // Only earnings pay once. The same spending posted twice is two real purchases, so both
        // must be booked even though type, amount and description match.
        await backend.PostTextAsync(script, user.Token, Forms.SetGet("Spent", 100, "Film tip", user));
        await backend.PostTextAsync(script, user.Token, Forms.SetGet("Spent", 100, "Film tip", user));

        // 2000 from the one earning that was booked, and 100 + 100 from the two spendings.
        Assert.Equal((2000L, 0L, 200L), Short(await TotalsAsync(backend, user)));
    }

    [SkippableTheory, MemberData(nameof(Stores_))]
    public async Task A_registration_payout_after_registering_does_not_carry_the_counters_twice(StoreKind kind)
    {
        await using var backend = await BackendFactory.StartAsync(kind);
        var user = await backend.RegisterAsync("carrier1", earnt: 15000);

        // The amount differs from the 15000 booked at registration, so the description is what
        // marks this earning as already paid. Booked again, it would bring Earnt to 30100.
        var reply = await backend.PostJsonAsync("setgetpluvos.php", user.Token,
            Forms.SetGet("Earnt", 15100, "Registration", user));
        Assert.Equal((15000L, 0L, 0L), Short(reply));
    }

    // The screen offers 10,000 for registering; the device's own 10,000 from its first start travel in the same total.
    [SkippableTheory, MemberData(nameof(Stores_))]
    public async Task Registration_books_the_bonus_it_offered_apart_from_what_the_device_had_earnt(StoreKind kind)
    {
        await using var backend = await BackendFactory.StartAsync(kind);
        // The 20000 earnt is a total that contains the 10000 bonus, and the extra field tells the
        // backend how much of it to book apart. No token is sent because the account does not
        // exist yet.
        using var named = await backend.PostAsync("register2.php", null,
            [.. Forms.Register("bonusname", BackendFactory.Password, 20000, 250, "0"), ("registrationBonus", "10000")]);
        // Builds the session by hand from this raw reply: the id stands in the JSON body and the
        // token is read from the response.
        var user = new Session(JsonDocument.Parse(await named.Content.ReadAsStringAsync()).RootElement.GetProperty("User_id").GetInt64(), BackendFactory.TokenOf(named));
        // An older device names no bonus: all it sends is the registration, as before.
        var older = await backend.RegisterAsync("olderdevice", earnt: 15000);

        // The list is newest first, so booking ran the other way: what the device had already
        // earnt (20000 - 10000), then the bonus, then the spending. The zero bought counter leaves
        // no entry.
        Assert.Equal(
            [("Spent", 250L, "Registration"), ("Earnt", 10000L, "Registration"), ("Earnt", 10000L, "Earnt on this device before registering")],
            await EntriesAsync(backend, user));
        Assert.Equal([("Earnt", 15000L, "Registration")], await EntriesAsync(backend, older));
        // Splitting the sum changes the entries but not the totals: 10000 + 10000 is still the
        // 20000 sent.
        Assert.Equal((20000L, 0L, 250L), Short(await TotalsAsync(backend, user)));
        // A bonus larger than the total cannot book more than was sent.
        using var over = await backend.PostAsync("register2.php", null,
            [.. Forms.Register("overbonus", BackendFactory.Password, 500, 0, "0"), ("registrationBonus", "10000")]);
        var overUser = new Session(JsonDocument.Parse(await over.Content.ReadAsStringAsync()).RootElement.GetProperty("User_id").GetInt64(), BackendFactory.TokenOf(over));
        // The bonus is cut to the 500 sent, which leaves nothing for the device's own share, so a
        // single entry results and no zero entry is written.
        Assert.Equal([("Earnt", 500L, "Registration")], await EntriesAsync(backend, overUser));
    }

    /// <summary>
    /// Keeps the reply's order and leaves out id and date, so a test can compare entries without
    /// knowing either. It sends no "before", so it sees only the newest page.
    /// </summary>
    private static async Task<List<(string, long, string)>> EntriesAsync(BackendFactory backend, Session user) =>
        (await backend.PostJsonAsync("ledgerhistory.php", user.Token, ("userid", user.IdText))).GetProperty("data").EnumerateArray()
            .Select(e => (e.GetProperty("type").GetString()!, e.GetProperty("amount").GetInt64(), e.GetProperty("description").GetString()!)).ToList();

    [SkippableTheory, MemberData(nameof(Stores_))]
    public async Task Setregpluvos_totals_become_adjusting_entries_that_pay_once(StoreKind kind)
    {
        await using var backend = await BackendFactory.StartAsync(kind);
        var user = await backend.RegisterAsync("regtotals", earnt: 300, bought: 200, spent: 100);
        (string, string)[] Totals(int earnt, int spent, int bought) =>
        [
            ("pluvosEarnt", $"{earnt}"), ("pluvosSpent", $"{spent}"), ("pluvosBought", $"{bought}"),
            ("description", "Registration bonus"), ("userid", user.IdText),
        ];

        // The helper takes earnt, spent, bought, while the tuples read earnt, bought, spent. Only
        // Earnt differs from the registered 300, 200 and 100, so this books one entry of 800 - 300
        // = 500.
        await backend.PostTextAsync("setregpluvos.php", user.Token, Totals(800, 100, 200));
        Assert.Equal((800L, 200L, 100L), Long(await TotalsAsync(backend, user)));
        // The same post replayed from a device that stored the new totals.
        await backend.PostTextAsync("setregpluvos.php", user.Token, Totals(1300, 100, 200));
        // A stale device posting lower totals takes nothing away.
        await backend.PostTextAsync("setregpluvos.php", user.Token, Totals(0, 0, 0));

        // The replay's 1300 would mean another 500 under a description that has already paid, and
        // the zeros would mean negative entries. Booking either one would move these totals.
        Assert.Equal((800L, 200L, 100L), Long(await TotalsAsync(backend, user)));
    }

    /// <summary>
    /// Total is the counter's new value, not an amount. From 900 earnt and 100 spent, a pluvosSpent
    /// of 400 books 300 and ends at Spent 400; a pluvosEarnt of 1200 books 300 as well.
    /// </summary>
    public static TheoryData<StoreKind, (string Field, int Total, int Earnt, int Bought, int Spent)> Counters =>
        Stores.Cross(("pluvosSpent", 400, 900, 0, 400), ("pluvosEarnt", 1200, 1200, 0, 100),
            ("pluvosBought", 50, 900, 50, 100));

    [SkippableTheory, MemberData(nameof(Counters))]
    public async Task UpdatePluvos_turns_a_new_counter_total_into_an_entry(StoreKind kind,
        (string Field, int Total, int Earnt, int Bought, int Spent) c)
    {
        await using var backend = await BackendFactory.StartAsync(kind);
        var user = await backend.RegisterAsync("updater1", earnt: 900, spent: 100);

        // Only one counter is sent, and the two left out must keep their values rather than count
        // as zero. This script takes the user's id as dbuserid, not userid.
        await backend.PostTextAsync("updatePluvos.php", user.Token,
            ("dbuserid", user.IdText), ("description", "Scene reward"), (c.Field, $"{c.Total}"));
        Assert.Equal(((long)c.Earnt, (long)c.Bought, (long)c.Spent), Short(await TotalsAsync(backend, user)));
    }

    [SkippableTheory, MemberData(nameof(Stores_))]
    public async Task The_net_value_post_without_a_user_books_nothing(StoreKind kind)
    {
        await using var backend = await BackendFactory.StartAsync(kind);
        var user = await backend.RegisterAsync("netvalue", earnt: 900);

        // The session is valid but the form names no user, so the refusal shows that a token alone
        // is not enough to book here.
        using var response = await backend.PostAsync("updatePluvos.php", user.Token, ("description", "net"), ("pluvos", "5000"));
        Assert.Equal(403, (int)response.StatusCode);
        Assert.Equal((900L, 0L, 0L), Short(await TotalsAsync(backend, user)));
    }

    [SkippableTheory, MemberData(nameof(Stores_))]
    public async Task Fifty_concurrent_posts_for_one_user_lose_no_entry(StoreKind kind)
    {
        await using var backend = await BackendFactory.StartAsync(kind);
        var user = await backend.RegisterAsync("busyuser", earnt: 0);
        // Earnings need distinct descriptions, because a repeated one would pay only once.
        // Spendings and purchases repeat theirs on purpose and must all count. The amounts vary
        // with i, so a lost entry shows up in the sums.
        var posts = Enumerable.Range(0, 50).Select(i => (i % 3) switch
        {
            0 => ("Earnt", 100 + i, $"Category {i}"),
            1 => ("Spent", 10 + i, "Film tip"),
            _ => ("Bought", 1000 + i, "Shop"),
        }).ToList();

        var replies = await Task.WhenAll(posts.Select(p =>
            backend.PostJsonAsync("setgetpluvos.php", user.Token, Forms.SetGet(p.Item1, p.Item2, p.Item3, user))));

        long Sum(string type) => posts.Where(p => p.Item1 == type).Sum(p => (long)p.Item2);
        // 17 earnings, 16 purchases and 17 spendings add up to 2108, 16392 and 595.
        var expected = (Sum("Earnt"), Sum("Bought"), Sum("Spent"));
        Assert.Equal(expected, Short(await TotalsAsync(backend, user)));
        // Each reply saw a whole number of entries: the last one to commit saw them all.
        Assert.Contains(replies, r => Short(r) == expected);
        var history = (await backend.PostJsonAsync("ledgerhistory.php", user.Token, ("userid", user.IdText)))
            .GetProperty("data").EnumerateArray().ToList();
        // Registering with zero counters books nothing, so the history holds just the 50 posts,
        // which also fit on one page.
        Assert.Equal(50, history.Count);
        // Adds up the listed entries themselves, so history and totals must agree and not merely
        // each look plausible.
        Assert.Equal(expected.Item1, history.Where(e => e.GetProperty("type").GetString() == "Earnt")
            .Sum(e => e.GetProperty("amount").GetInt64()));
    }

    // At 23:40 local on 2 March it is 03:10 on 3 March in UTC; the history carries the UTC instant, which the app
    // shows in the person's zone, before and after local midnight alike.
    [SkippableTheory, MemberData(nameof(Stores_))]
    public async Task History_dates_are_the_utc_instant_on_both_sides_of_local_midnight(StoreKind kind)
    {
        await using var backend = await BackendFactory.StartAsync(kind);
        // Moves the clock by the gap between the wanted instant and its present time, so the test
        // does not depend on where the clock starts.
        backend.Clock.Advance(new DateTimeOffset(2026, 3, 3, 3, 10, 0, TimeSpan.Zero) - backend.Clock.GetUtcNow());
        // Zero earnt keeps a registration entry out of the list compared below.
        var user = await backend.RegisterAsync("nightowl", earnt: 0);
        await backend.PostTextAsync("setgetpluvos.php", user.Token, Forms.SetGet("Earnt", 30, "Evening", user));
        backend.Clock.Advance(TimeSpan.FromMinutes(30));
        await backend.PostTextAsync("setgetpluvos.php", user.Token, Forms.SetGet("Spent", 5, "After midnight", user));

        var dates = (await backend.PostJsonAsync("ledgerhistory.php", user.Token, ("userid", user.IdText)))
            .GetProperty("data").EnumerateArray().Select(e => (e.GetProperty("description").GetString(), e.GetProperty("date").GetString()));
        // Newest first, with the thirty minutes between the posts showing as 03:10 and 03:40. The
        // text must be whole seconds ending in Z, with no fraction or offset.
        Assert.Equal([("After midnight", "2026-03-03T03:40:00Z"), ("Evening", "2026-03-03T03:10:00Z")], dates);
    }

    [SkippableTheory, MemberData(nameof(Stores_))]
    public async Task The_same_earning_posted_at_once_many_times_pays_once_and_every_post_is_answered(StoreKind kind)
    {
        await using var backend = await BackendFactory.StartAsync(kind);
        var user = await backend.RegisterAsync("doubler1", earnt: 0);

        // Twelve identical earnings race with twelve spendings of 1, so the pay-once check has to
        // hold while other entries are changing the same user's totals.
        var replies = await Task.WhenAll(Enumerable.Range(0, 24).Select(i => i % 2 == 0
            ? backend.PostJsonAsync("setgetpluvos.php", user.Token, Forms.SetGet("Earnt", 700, "Walking", user))
            : backend.PostJsonAsync("setgetpluvos.php", user.Token, Forms.SetGet("Spent", 1, "Film tip", user))));

        // Every earning reply counts the one payout, whichever post booked it.
        Assert.All(replies.Where((_, i) => i % 2 == 0), r => Assert.Equal(700L, Short(r).Earnt));
        // One payout of 700 and all twelve spendings. A second payout would show as 1400.
        Assert.Equal((700L, 0L, 12L), Short(await TotalsAsync(backend, user)));
        // The audit gets the store itself rather than going through a script, and must report
        // nothing after the race.
        Assert.Empty(await Selvaren.Backend.Features.Ledger.TotalsAudit.RunAsync(backend.Store));
    }

    [SkippableTheory, MemberData(nameof(Stores_))]
    public async Task Concurrent_new_totals_adjust_once_not_once_each(StoreKind kind)
    {
        await using var backend = await BackendFactory.StartAsync(kind);
        var user = await backend.RegisterAsync("racer001", earnt: 9000, spent: 100);

        // The descriptions all differ, so only the comparison with the current total can stop
        // repeats. The first post books 5000 - 100 = 4900 and the rest find nothing left to add.
        // If all thirty compared with the old 100, Spent would reach 147100.
        await Task.WhenAll(Enumerable.Range(0, 30).Select(i => backend.PostTextAsync("updatePluvos.php", user.Token,
            ("dbuserid", user.IdText), ("description", $"Tip {i}"), ("pluvosSpent", "5000"))));

        Assert.Equal((9000L, 0L, 5000L), Short(await TotalsAsync(backend, user)));
    }

    [SkippableTheory, MemberData(nameof(Stores_))]
    public async Task Ledger_history_lists_the_users_entries_newest_first(StoreKind kind)
    {
        await using var backend = await BackendFactory.StartAsync(kind);
        var user = await backend.RegisterAsync("historian", earnt: 10000, spent: 0);
        var other = await backend.RegisterAsync("bystander", earnt: 7);
        // The clock moves before each of the user's later posts, so their three entries carry
        // different times and the expected order is certain.
        backend.Clock.Advance(TimeSpan.FromMinutes(5));
        await backend.PostTextAsync("setgetpluvos.php", user.Token, Forms.SetGet("Spent", 250, "Film tip", user));
        // Booked between the user's own two posts, so a history that mixed users would show this
        // entry in the middle.
        await backend.PostTextAsync("setgetpluvos.php", other.Token, Forms.SetGet("Spent", 1, "Film tip", other));
        backend.Clock.Advance(TimeSpan.FromMinutes(5));
        await backend.PostTextAsync("setgetpluvos.php", user.Token, Forms.SetGet("Earnt", 500, "Drinks", user));

        // Fetched as raw text because the assertion covers key order, spacing and number format,
        // which parsing would hide.
        var reply = await backend.PostTextAsync("ledgerhistory.php", user.Token, ("userid", user.IdText));
        // Ids are given by the store and not known beforehand, so they are taken from the reply
        // and put back into the expected text. Everything else is spelt out.
        var ids = JsonDocument.Parse(reply).RootElement.GetProperty("data").EnumerateArray()
            .Select(e => e.GetProperty("id").GetInt64()).ToList();
        Assert.Equal(
            """{"data":[""" +
            $$"""{"id":{{ids[0]}},"date":"2026-03-02T09:10:30Z","type":"Earnt","amount":500,"description":"Drinks"},""" +
            $$"""{"id":{{ids[1]}},"date":"2026-03-02T09:05:30Z","type":"Spent","amount":250,"description":"Film tip"},""" +
            $$"""{"id":{{ids[2]}},"date":"2026-03-02T09:00:30Z","type":"Earnt","amount":10000,"description":"Registration"}],"more":false}""",
            reply);
    }

    [SkippableTheory, MemberData(nameof(Stores_))]
    public async Task Ledger_history_pages_back_from_the_oldest_entry_shown_while_totals_count_all(StoreKind kind)
    {
        await using var backend = await BackendFactory.StartAsync(kind);
        // This adds a Registration entry as the oldest of 251, which makes pages of 100, 100 and
        // 51.
        var user = await backend.RegisterAsync("pagedhist", earnt: 1);
        // 250 more entries, many sharing one instant, so the page edge falls inside a run of equal times.
        for (var i = 0; i < 250; i++)
        {
            // Up to seven tips share one second. The first page ends at Tip 150, inside the run
            // 147 to 153, so time alone could not tell where the next page begins.
            if (i % 7 == 0) backend.Clock.Advance(TimeSpan.FromSeconds(1));
            await backend.PostTextAsync("setgetpluvos.php", user.Token, Forms.SetGet("Spent", 1, $"Tip {i}", user));
        }

        var seen = new List<string>();
        long? before = null;
        // Has no condition of its own and ends only when a reply says there is no more. An empty
        // page would throw at rows[^1], so it fails the test instead of looping.
        for (var pages = 1; ; pages++)
        {
            (string, string)[] form = before is null
                ? [("userid", user.IdText)]
                : [("userid", user.IdText), ("before", $"{before}")];
            var page = await backend.PostJsonAsync("ledgerhistory.php", user.Token, form);
            var rows = page.GetProperty("data").EnumerateArray().ToList();
            seen.AddRange(rows.Select(r => r.GetProperty("description").GetString()!));
            // The last row is the oldest on the page, and its id becomes the cursor. The cursor is
            // exclusive: were that row returned again, the full comparison after the loop would
            // find a duplicate.
            before = rows[^1].GetProperty("id").GetInt64();
            if (!page.GetProperty("more").GetBoolean())
            {
                Assert.Equal(3, pages);
                break;
            }
            // Reached only when more is true, so a page with others behind it must be full.
            Assert.Equal(100, rows.Count);
        }
        // Comparing the whole sequence catches gaps, repeats and wrong order at the page edges in
        // one go.
        Assert.Equal(Enumerable.Range(0, 250).Reverse().Select(i => $"Tip {i}").Append("Registration"), seen);
        // 250 is more than one page can hold, so the totals cannot have been summed from a page.
        Assert.Equal(250, Short(await TotalsAsync(backend, user)).Spent);

        var other = await backend.RegisterAsync("otherhist", earnt: 5);
        // The cursor still holds the id of the first user's oldest entry. It is a real id but
        // belongs to someone else, and must be refused rather than answered with an empty list.
        using var foreign = await backend.PostAsync("ledgerhistory.php", other.Token, ("userid", other.IdText), ("before", $"{before}"));
        Assert.Equal(400, (int)foreign.StatusCode);
    }

    /// <summary>
    /// Each row breaks the entry bound through a different script, down to 100001, the smallest
    /// amount refused. The register2.php row has no fields because the test builds that form
    /// itself.
    /// </summary>
    public static TheoryData<StoreKind, (string Script, (string, string)[] Fields, string Rule)> Oversized => Stores.Cross<(string, (string, string)[], string)>(
        ("setpluvos.php", [("pluvoType", "Earnt"), ("pluvosValue", "2147483647"), ("description", "a")], "at most 100000"),
        ("setgetpluvos.php", [("pluvoType", "Bought"), ("pluvosValue", "100001"), ("description", "a")], "at most 100000"),
        ("updatePluvos.php", [("description", "a"), ("pluvosEarnt", "2147483647")], "at most 100000"),
        ("setregpluvos.php", [("pluvosEarnt", "0"), ("pluvosSpent", "200000"), ("pluvosBought", "0"), ("description", "r")], "at most 100000"),
        ("register2.php", [], "at most 100000"));

    [SkippableTheory, MemberData(nameof(Oversized))]
    public async Task An_entry_above_the_bound_is_refused_and_books_nothing(StoreKind kind,
        (string Script, (string, string)[] Fields, string Rule) c)
    {
        await using var backend = await BackendFactory.StartAsync(kind);
        // Starts exactly at the bound, so 100000 itself must be accepted. The counter totals in
        // the rows still differ from these counters by more than the bound.
        var user = await backend.RegisterAsync("boundedx", earnt: 100_000);
        // The user's id exists only once the backend runs, so it cannot stand in the static rows
        // and is appended here under the name each script expects.
        var fields = c.Script == "register2.php"
            ? Forms.GoToRegister("greedyone", BackendFactory.Password, "g@example.org", 100_001, 0, 0)
            : c.Fields.Append((c.Script == "updatePluvos.php" ? "dbuserid" : "userid", user.IdText)).ToArray();
        // Taken after the user is registered, so a later difference comes from the refused post
        // alone.
        var before = await backend.DumpStoreAsync();

        using var response = await backend.PostAsync(c.Script, user.Token, fields);
        Assert.Equal(400, (int)response.StatusCode);
        Assert.Contains(c.Rule, await response.Content.ReadAsStringAsync());
        // A refused registration still counts towards its address's rate, but keeps no account.
        if (c.Script == "register2.php") Assert.DoesNotContain("greedyone", await backend.DumpStoreAsync());
        else Assert.Equal(before, await backend.DumpStoreAsync());
    }

    [SkippableTheory, MemberData(nameof(Stores_))]
    public async Task Entries_within_the_bound_stop_before_the_totals_leave_their_range(StoreKind kind)
    {
        // Both limits are raised out of the way. With the usual bound the first, huge entry would
        // be refused and the range check would never be reached.
        await using var backend = await BackendFactory.StartAsync(kind, s => s.MaxLedgerEntry = s.MaxGainPerDay = int.MaxValue);
        var user = await backend.RegisterAsync("overflow", earnt: 0);
        await backend.PostTextAsync("setpluvos.php", user.Token, Forms.SetGet("Earnt", int.MaxValue - 10, "first", user));

        // The first entry leaves room for 10, so 11 is one too many. It goes to Bought, which is
        // small by itself: the range covers the three counters added together, not each alone.
        using var second = await backend.PostAsync("setpluvos.php", user.Token, Forms.SetGet("Bought", 11, "second", user));
        Assert.Equal(400, (int)second.StatusCode);
        Assert.Contains("range", await second.Content.ReadAsStringAsync());
        Assert.Equal((int.MaxValue - 10L, 0L, 0L), Short(await TotalsAsync(backend, user)));
    }

    [SkippableTheory, MemberData(nameof(Stores_))]
    public async Task Entries_racing_for_the_last_room_in_the_range_never_take_the_totals_past_it(StoreKind kind)
    {
        await using var backend = await BackendFactory.StartAsync(kind, s => s.MaxLedgerEntry = s.MaxGainPerDay = int.MaxValue);
        var user = await backend.RegisterAsync("lastroom", earnt: 0);
        // Leaves room for exactly 100. The purchases below ask for 20 x 10 = 200, and the spent
        // totals climb to 200 as well, so some posts have to be refused.
        await backend.PostTextAsync("setpluvos.php", user.Token, Forms.SetGet("Earnt", int.MaxValue - 100, "first", user));

        // Plain posts and counter totals (which read the totals before booking) race for room for ten of either.
        var replies = await Task.WhenAll(Enumerable.Range(0, 40).Select(i => i % 2 == 0
            ? backend.PostAsync("setpluvos.php", user.Token, Forms.SetGet("Bought", 10, "Shop", user))
            : backend.PostAsync("updatePluvos.php", user.Token,
                ("dbuserid", user.IdText), ("description", $"Tip {i}"), ("pluvosSpent", $"{5 * (i + 1)}"))));

        // Losing the race is a normal refusal. A server error would fail here.
        Assert.All(replies, r => Assert.Contains((int)r.StatusCode, new[] { 200, 400 }));
        var (earnt, bought, spent) = Short(await TotalsAsync(backend, user));
        // The counters are added as long, so the sum cannot wrap round and hide a total past the
        // range.
        Assert.True(earnt + bought + spent <= int.MaxValue, $"{earnt} + {bought} + {spent}");
        // Each accepted purchase must have added its full 10 and each refused one nothing. Spent
        // has no such check, because what a counter post books depends on the total it finds.
        Assert.Equal(10L * replies.Where((r, i) => i % 2 == 0 && r.IsSuccessStatusCode).Count(), bought);
        Assert.Empty(await Selvaren.Backend.Features.Ledger.TotalsAudit.RunAsync(backend.Store));
        foreach (var r in replies) r.Dispose();
    }
}
