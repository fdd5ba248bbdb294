using Selvaren.Backend.Tests.Support;

namespace Selvaren.Backend.Tests;

/// <summary>Rates that stop floods and guessing without letting strangers lock an owner out.</summary>
public class LimitTests
{
    public static TheoryData<StoreKind> Stores_ => Stores.All;
    /// <summary>
    /// Compared as a whole body, so a refusal by the limiter or a server error cannot pass for an
    /// ordinary wrong password.
    /// </summary>
    private const string Wrong = "Your username or password is incorrect. Please try again";

    [SkippableTheory, MemberData(nameof(Stores_))]
    public async Task Failures_from_many_addresses_slow_the_owner_down_but_never_lock_them_out(StoreKind kind)
    {
        var step = TimeSpan.FromMilliseconds(40);
        await using var backend = await BackendFactory.StartAsync(kind, s =>
        {
            s.TrustedProxies.Add("127.0.0.1");
            s.AttemptsPerNamePerMinute = 3;
            s.LogonDelayStep = step;
        });
        var owner = await backend.RegisterAsync("besieged");
        for (var i = 0; i < 12; i++)
            Assert.Equal(Wrong, await Waited(backend, backend.PostFromAsync($"10.0.0.{i % 4}", "login.php", null,
                Forms.Login("besieged", $"guess-{i}"))));
        // Each attacking address has used up its own tries for this name.
        Assert.Equal(429, (int)(await backend.PostFromAsync("10.0.0.1", "login.php", null, Forms.Login("besieged", "guess"))).StatusCode);

        var start = backend.Clock.UtcNow;
        var home = await Waited(backend, backend.PostFromAsync("192.0.2.7", "login.php", null, Forms.Login("besieged", BackendFactory.Password)));
        Assert.Contains($"\"dbuserid\":{owner.Id}", home);
        // 14 tries of the name so far against a free 3: the owner waits for the 11 beyond them.
        Assert.True(backend.Clock.UtcNow - start >= step * 10, $"waited only {backend.Clock.UtcNow - start}");
    }

    [SkippableTheory, MemberData(nameof(Stores_))]
    public async Task Guesses_in_parallel_wait_one_after_another_while_the_owners_own_address_goes_first(StoreKind kind)
    {
        var most = TimeSpan.FromMilliseconds(100);
        await using var backend = await BackendFactory.StartAsync(kind, s =>
        {
            s.TrustedProxies.Add("127.0.0.1");
            s.AttemptsPerNamePerMinute = 2;
            (s.LogonDelayStep, s.MaxLogonDelay) = (most, most);
            s.MaxLogonsWaitingPerName = 100;
        });
        // Registered from 192.0.2.7, so that is the owner's own address.
        using (var registered = await backend.PostFromAsync("192.0.2.7", "register2.php", null,
                   Forms.GoToRegister("parallel1", BackendFactory.Password, "p@example.org", 0, 0, 0)))
            Assert.Equal(200, (int)registered.StatusCode);

        var start = backend.Clock.UtcNow;
        var guesses = Enumerable.Range(0, 40).Select(i => Text(backend.PostFromAsync($"10.1.{i / 200}.{i % 200}",
            "login.php", null, Forms.Login("parallel1", $"guess-{i}")))).ToList();
        var home = await Text(backend.PostFromAsync("192.0.2.7", "login.php", null, Forms.Login("parallel1", BackendFactory.Password)));
        Assert.Contains("\"dbuserid\"", home);
        Assert.Contains(guesses, g => !g.IsCompleted);

        Assert.All(await backend.Clock.RunTimersUntil(Task.WhenAll(guesses)), g => Assert.Equal(Wrong, g));
        // All but the free two waited their full delay, one at a time: side by side they would take one delay.
        Assert.True(backend.Clock.UtcNow - start >= most * 38, $"40 guesses in {backend.Clock.UtcNow - start}");
    }

    [SkippableTheory, MemberData(nameof(Stores_))]
    public async Task A_names_delay_does_not_fall_back_when_a_minute_turns(StoreKind kind)
    {
        var step = TimeSpan.FromMilliseconds(60);
        await using var backend = await BackendFactory.StartAsync(kind, s =>
        {
            s.TrustedProxies.Add("127.0.0.1");
            s.AttemptsPerNamePerMinute = 3;
            s.LogonDelayStep = step;
        });
        await backend.RegisterAsync("sliding1");
        // The clock stands at 30 s into its minute; the guesses come at 50 s.
        backend.Clock.Advance(TimeSpan.FromSeconds(20));
        for (var i = 0; i < 12; i++)
            Assert.Equal(Wrong, await Waited(backend, backend.PostFromAsync($"10.2.0.{i}", "login.php", null, Forms.Login("sliding1", "guess"))));

        // Ten seconds into the next minute, the last minute's twelve still count for five sixths.
        backend.Clock.Advance(TimeSpan.FromSeconds(20));
        var start = backend.Clock.UtcNow;
        Assert.Equal(Wrong, await Waited(backend, backend.PostFromAsync("10.2.1.1", "login.php", null, Forms.Login("sliding1", "guess"))));
        Assert.True(backend.Clock.UtcNow - start >= step * 7, $"waited only {backend.Clock.UtcNow - start}");
    }

    [SkippableTheory, MemberData(nameof(Stores_))]
    public async Task Strangers_who_fill_a_names_queue_leave_the_owners_session_its_own_lane(StoreKind kind)
    {
        await using var backend = await BackendFactory.StartAsync(kind, s =>
        {
            s.TrustedProxies.Add("127.0.0.1");
            s.AttemptsPerNamePerMinute = 1;
            // Past the one free try a stranger's turn lasts longer than the test: those let in stay waiting.
            (s.LogonDelayStep, s.MaxLogonDelay) = (TimeSpan.FromMinutes(2), TimeSpan.FromMinutes(2));
            s.MaxLogonsWaitingPerName = 2;
        });
        var owner = await backend.RegisterAsync("besieged2");
        var guesser = await backend.RegisterAsync("guesser22");
        Task<HttpResponseMessage> Try(string address, string? token, string password) =>
            backend.PostFromAsync(address, "login.php", token, Forms.Login("besieged2", password));

        Assert.Equal(Wrong, await Text(Try("10.4.0.1", null, "guess-0")));
        var flood = Enumerable.Range(1, 6).Select(i => Try($"10.4.0.{i + 1}", null, $"guess-{i}")).ToList();
        // One in its turn and two waiting hold every place; the other three are turned away.
        var waiting = flood.ToList();
        for (var refused = 0; refused < 3; refused++)
        {
            var answered = await Task.WhenAny(waiting);
            waiting.Remove(answered);
            Assert.Equal(429, (int)(await answered).StatusCode);
        }
        Assert.Equal(429, (int)(await Try("198.51.100.4", null, BackendFactory.Password)).StatusCode);
        // A session of another account is no way past the strangers.
        Assert.Equal(429, (int)(await Try("198.51.100.5", guesser.Token, "guess-7")).StatusCode);

        // The owner's app sends the session it kept from an earlier logon: served at once from a new address.
        var home = await Text(Try("198.51.100.6", owner.Token, BackendFactory.Password));
        Assert.Contains($"\"dbuserid\":{owner.Id}", home);
        Assert.All(waiting, t => Assert.False(t.IsCompleted));
    }

    [Fact]
    public async Task A_names_queue_takes_one_logon_at_a_time_and_refuses_past_its_bound()
    {
        var queue = new Security.LogonQueue();
        // The second argument bounds how many may wait. The returned handle holds the turn until
        // it is disposed; null means refused.
        var first = await queue.EnterAsync("queued", 2, CancellationToken.None);
        var second = queue.EnterAsync("queued", 2, CancellationToken.None);
        var third = queue.EnterAsync("queued", 2, CancellationToken.None);
        Assert.NotNull(first);
        Assert.False(second.IsCompleted || third.IsCompleted);
        // Two wait behind the one in its turn: the next is refused, another name is not held up.
        Assert.Null(await queue.EnterAsync("queued", 2, CancellationToken.None));
        using (var other = await queue.EnterAsync("another", 2, CancellationToken.None)) Assert.NotNull(other);

        // Passes the turn to the second caller only; the third must still wait until the second
        // disposes its handle.
        first!.Dispose();
        using (var next = await second) Assert.False(third.IsCompleted);
        // Takes and gives back the last turn at once, leaving the queue empty for the next step.
        using (await third) { }
        // A bound of 0 still admits a caller when nobody holds the turn, so the bound counts those
        // waiting and not the one inside.
        using var again = await queue.EnterAsync("queued", 0, CancellationToken.None);
        Assert.NotNull(again);
    }

    /// <summary>
    /// Either no proxy is trusted, or one is trusted that is not the connecting peer. Both must
    /// give the same result.
    /// </summary>
    public static TheoryData<StoreKind, string> Untrusted => Stores.Cross("none", "10.9.9.9");

    [SkippableTheory, MemberData(nameof(Untrusted))]
    public async Task A_forwarded_address_from_an_untrusted_peer_is_ignored(StoreKind kind, string proxy)
    {
        await using var backend = await BackendFactory.StartAsync(kind, s =>
        {
            if (proxy != "none") s.TrustedProxies.Add(proxy);
            s.AttemptsPerNamePerMinute = 3;
        });
        await backend.RegisterAsync("spoofedx");
        // Three different forwarded addresses use up the three tries of one client, since the
        // header is not believed.
        for (var i = 0; i < 3; i++)
            Assert.Equal(Wrong, await Text(backend.PostFromAsync($"10.0.0.{i}", "login.php", null, Forms.Login("spoofedx", "guess-x"))));

        // A new made-up address per guess buys no new tries: the peer is the client.
        Assert.Equal(429, (int)(await backend.PostFromAsync("10.0.0.99", "login.php", null, Forms.Login("spoofedx", "guess-y"))).StatusCode);
    }

    [SkippableTheory, MemberData(nameof(Stores_))]
    public async Task Registrations_from_one_address_are_limited_and_a_taken_name_still_says_so(StoreKind kind)
    {
        await using var backend = await BackendFactory.StartAsync(kind, s => s.RegistrationsPerAddressPerMinute = 3);
        await backend.RegisterAsync("firstone");
        // The attempt at a taken name uses up a try as well: firstone, this one and thirdone make
        // the three allowed.
        Assert.Equal("3: name already exists", await Text(backend.PostAsync("register2.php", null,
            Forms.GoToRegister("firstone", BackendFactory.Password, "b@example.org", 0, 0, 0))));
        await backend.RegisterAsync("thirdone");

        using var refused = await backend.PostAsync("register2.php", null,
            Forms.GoToRegister("fourthone", BackendFactory.Password, "d@example.org", 0, 0, 0));
        Assert.Equal(429, (int)refused.StatusCode);
        // The refusal must come before anything is stored, or the name would be taken when it is
        // tried again below.
        Assert.DoesNotContain("fourthone", await backend.DumpStoreAsync());
        backend.Clock.Advance(TimeSpan.FromMinutes(1));
        await backend.RegisterAsync("fourthone");
    }

    [SkippableTheory, MemberData(nameof(Stores_))]
    public async Task Anonymous_feedback_is_limited_per_address_and_capped_in_length(StoreKind kind)
    {
        await using var backend = await BackendFactory.StartAsync(kind, s => s.AnonymousFeedbackPerAddressPerMinute = 2);
        var user = await backend.RegisterAsync("feedbacky");
        (string, string)[] Note(string user, string text) => [("feedback", text), ("type", "Other"), ("user", user)];

        // One character over the cap. The rejected note uses up no try: two more are accepted
        // after it under a limit of 2.
        Assert.Equal(400, (int)(await backend.PostAsync("feedback.php", null, Note("0", new string('a', 2001)))).StatusCode);
        Assert.Equal("1", await backend.PostTextAsync("feedback.php", null, Note("0", new string('a', 2000))));
        Assert.Equal("1", await backend.PostTextAsync("feedback.php", null, Note("0", "second")));
        Assert.Equal(429, (int)(await backend.PostAsync("feedback.php", null, Note("0", "third"))).StatusCode);
        // A signed-in user is known and still heard.
        Assert.Equal("1", await backend.PostTextAsync("feedback.php", user.Token, Note(user.IdText, "signed")));
        // The refused note must not have been kept despite its 429.
        Assert.DoesNotContain("third", await backend.DumpStoreAsync());
    }

    /// <summary>The reply's text, with the backend's clock moved on through every logon delay it waits for.</summary>
    private static Task<string> Waited(BackendFactory backend, Task<HttpResponseMessage> sending) => backend.Clock.RunTimersUntil(Text(sending));

    /// <summary>
    /// Disposes the response after reading it and leaves the status unchecked, so callers must
    /// compare the body.
    /// </summary>
    private static async Task<string> Text(Task<HttpResponseMessage> sending)
    {
        using var response = await sending;
        return await response.Content.ReadAsStringAsync();
    }

    [SkippableTheory, MemberData(nameof(Stores_))]
    public async Task Counters_of_minutes_no_limit_reads_are_swept_and_the_last_two_minutes_kept(StoreKind kind)
    {
        await using var backend = await BackendFactory.StartAsync(kind);
        Task Guess(string name) => Text(backend.PostAsync("login.php", null, Forms.Login(name, "guess")));
        await Guess("oncetried");
        backend.Clock.Advance(TimeSpan.FromMinutes(1));
        await Guess("latertried");
        var windows = await backend.RowsAsync("SELECT DISTINCT window_start FROM attempt_counters ORDER BY window_start");
        Assert.Equal(2, windows.Count);

        var sweep = backend.Service<Security.CounterSweep>();
        await sweep.SweepAsync();
        Assert.Equal(windows, await backend.RowsAsync("SELECT DISTINCT window_start FROM attempt_counters ORDER BY window_start"));

        // A minute on, the first minute is of no use to any count; more stale rows than one batch go too.
        backend.Clock.Advance(TimeSpan.FromMinutes(1));
        await backend.Store.WriteAsync(async sql =>
        {
            for (var i = 0; i < Security.CounterSweep.BatchRows + 10; i++)
                await sql.ExecAsync("INSERT INTO attempt_counters (bucket, window_start, hits) VALUES (@b, 0, 1)", ("b", $"old:{i}"));
            return 0;
        });
        await sweep.SweepAsync();
        Assert.Equal(windows[1..], await backend.RowsAsync("SELECT DISTINCT window_start FROM attempt_counters ORDER BY window_start"));
        Assert.Contains("login:pair:127.0.0.1:latertried", string.Join(" ", await backend.RowsAsync("SELECT bucket FROM attempt_counters")));
    }
}
