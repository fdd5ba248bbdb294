/*
 * Checks how the backend behaves when connections or password hashing run short. The Postgres test
 * holds the pool's single connection while a request runs, then lets go and expects normal
 * service. The pool size rule and the hasher are tested directly, without a running backend. The
 * last test queues logons behind one hash slot and shows that another request is answered
 * meanwhile.
 */
using Npgsql;
using Selvaren.Backend.Security;
using Selvaren.Backend.Storage;
using Selvaren.Backend.Tests.Support;

namespace Selvaren.Backend.Tests;

public class CapacityTests
{
    [SkippableFact]
    public async Task An_exhausted_pool_answers_503_with_retry_after_and_recovers()
    {
        Stores.RequirePostgres();
        // One connection, and a wait of one second for it, make the pool run dry at once and the
        // request fail quickly rather than after the default wait.
        await using var backend = await BackendFactory.StartAsync(StoreKind.Postgres, s => s.PostgresConnectionString =
            new NpgsqlConnectionStringBuilder(s.PostgresConnectionString) { MaxPoolSize = 1, Timeout = 1 }.ToString());
        var user = await backend.RegisterAsync("crowded1");

        using (var response = await HeldPoolAsync(backend, user))
        {
            Assert.Equal(503, (int)response.StatusCode);
            Assert.Equal("1", response.Headers.RetryAfter?.ToString());
            Assert.Equal("busy, try again shortly", await response.Content.ReadAsStringAsync());
        }
        // The helper has given its connection back by now, so this request must get through on the
        // same pool.
        await backend.PostTextAsync("getpluvos.php", user.Token, ("userid", user.IdText));
    }

    private static async Task<HttpResponseMessage> HeldPoolAsync(BackendFactory backend, Session user)
    {
        // The pool's one connection is taken for as long as the request runs.
        await using var held = await backend.Store.OpenAsync();
        // The await keeps the held connection open until the answer is in. Returning the bare task
        // would release it while the request was still running.
        return await backend.PostAsync("setgetpluvos.php", user.Token, Forms.SetGet("Earnt", 5, "Busy", user));
    }

    /// <summary>
    /// The rows hold the string, the expected pool size and the expected NoResetOnClose. Both
    /// spellings of the pool size key must be recognised, and an explicit false for the reset
    /// option must survive, where a string silent on it gets true.
    /// </summary>
    public static TheoryData<string, int, bool> Tunings => new()
    {
        { "Host=db;Username=u", 20, true },
        { "Host=db;Maximum Pool Size=5", 5, true },
        { "Host=db;MaxPoolSize=7;No Reset On Close=false", 7, false },
    };

    [SkippableTheory, MemberData(nameof(Tunings))]
    public void The_pool_size_setting_applies_unless_the_connection_string_names_one(string given, int pool, bool noReset)
    {
        // 20 is the setting, so it may show up only for the string that names no size of its own.
        var applied = new NpgsqlConnectionStringBuilder(PostgresDialect.WithPoolSize(given, 20));
        Assert.Equal((pool, noReset, "db"), (applied.MaxPoolSize, applied.NoResetOnClose, applied.Host));
    }

    [Fact]
    public async Task Hashes_run_at_most_the_set_number_at_once_and_stay_correct()
    {
        var hasher = new PasswordHasher(new BackendSettings { PasswordHashConcurrency = 2 });
        var stored = await hasher.HashAsync("right-password");

        // Eight checks compete for two slots, even numbers with the right password and odd ones
        // with the wrong. WhenAll keeps the order of the tasks, so results can be compared by
        // position below.
        var checks = await Task.WhenAll(Enumerable.Range(0, 8).Select(i =>
            Task.Run(() => hasher.VerifyAsync(i % 2 == 0 ? "right-password" : "wrong-password", stored))));

        Assert.Equal(Enumerable.Range(0, 8).Select(i => i % 2 == 0), checks);
        Assert.InRange(hasher.PeakConcurrency, 1, 2);
    }

    [Fact]
    public async Task A_burst_of_logons_does_not_hold_up_other_requests()
    {
        // A single hash slot makes the logons queue, and the raised limit per address keeps the
        // eight of them from being refused as too many attempts.
        await using var backend = await BackendFactory.StartAsync(StoreKind.Sqlite, s =>
        {
            s.PasswordHashConcurrency = 1;
            s.AttemptsPerAddressPerMinute = 1000;
        });
        var user = await backend.RegisterAsync("patient1");

        // ToList starts the eight logons now. Left lazy, they would not be sent until after the
        // request they are meant to compete with.
        var logons = Enumerable.Range(0, 8)
            .Select(_ => backend.PostTextAsync("login.php", null, Forms.Login("patient1", BackendFactory.Password)))
            .ToList();
        await backend.PostTextAsync("getpluvos.php", user.Token, ("userid", user.IdText));

        // At least one logon must still be waiting once the totals have been answered, which
        // proves that request did not sit out the whole queue.
        Assert.Contains(logons, l => !l.IsCompleted);
        Assert.All(await Task.WhenAll(logons), reply => Assert.Contains("\"dbuserid\"", reply));
    }
}
