/*
 * Runs the store through a real backend from BackendFactory, and checks what callers of its reads
 * and writes rely on: isolation, rollback, statement reuse, log size and refusal of a newer
 * schema. Each test starts its own backend and so works on an empty store of its own. Theories run
 * once per store kind, while the nested-write and write-ahead-log tests start SQLite only. Most
 * tests write numbered or short rows to the feedback table and read them back, so a lost, doubled
 * or mixed-up row shows in the comparison.
 */
using Selvaren.Backend.Tests.Support;

namespace Selvaren.Backend.Tests;

public class StoreTests
{
    public static TheoryData<StoreKind> Stores_ => Stores.All;

    /// <summary>
    /// Carries the write's number in its message, so the test can tell that a caller got its own
    /// failure and not a neighbour's.
    /// </summary>
    private sealed class Refused(int n) : Exception($"write {n} refused");

    [SkippableTheory, MemberData(nameof(Stores_))]
    public async Task Concurrent_writes_commit_each_alone_and_a_failing_one_leaves_nothing(StoreKind kind)
    {
        await using var backend = await BackendFactory.StartAsync(kind);
        var store = backend.Store;

        // ToList starts all 60 writes before the first is awaited, so they compete for the store.
        var writes = Enumerable.Range(0, 60).Select(n => store.WriteAsync(async sql =>
        {
            await sql.ExecAsync("INSERT INTO feedback (user_id, type, body, created_at) VALUES (NULL, 'Test', @n, 0)",
                ("n", $"{n}"));
            // Throws after the insert, so there is a row to roll back. The numbers hit are 3, 10,
            // 17 and so on up to 59: 9 writes fail and 51 rows must remain.
            if (n % 7 == 3) throw new Refused(n);
            return n;
        })).ToList();

        for (var n = 0; n < writes.Count; n++)
        {
            if (n % 7 == 3) Assert.Equal($"write {n} refused", (await Assert.ThrowsAsync<Refused>(() => writes[n])).Message);
            else Assert.Equal(n, await writes[n]);
        }
        // Bodies are parsed to numbers so that Order sorts 2 before 10; as text the comparison
        // below would fail.
        var kept = await store.ReadAsync(sql => sql.QueryAsync("SELECT body FROM feedback", r => int.Parse(r.GetString(0))));
        Assert.Equal(Enumerable.Range(0, 60).Where(n => n % 7 != 3), kept.Order());
    }

    [Fact]
    public async Task A_write_that_waits_for_another_write_fails_at_once_instead_of_hanging()
    {
        await using var backend = await BackendFactory.StartAsync(StoreKind.Sqlite);
        var store = backend.Store;

        // The inner write is awaited inside the outer one, so neither could finish if the inner
        // one simply queued behind it.
        var outer = store.WriteAsync(async _ => await store.WriteAsync(_ => Task.FromResult(1)));

        // A hang would surface as a TimeoutException after ten seconds, which ThrowsAsync rejects
        // because it wants exactly InvalidOperationException.
        await Assert.ThrowsAsync<InvalidOperationException>(() => outer.WaitAsync(TimeSpan.FromSeconds(10)));
        // The failed outer write must also have let go of the store, or this one would not
        // complete.
        Assert.Equal(2, await store.WriteAsync(_ => Task.FromResult(2)));
    }

    [SkippableTheory, MemberData(nameof(Stores_))]
    public async Task Statements_run_again_with_new_values_and_a_failed_read_spoils_no_later_one(StoreKind kind)
    {
        await using var backend = await BackendFactory.StartAsync(kind);
        var store = backend.Store;
        await store.WriteAsync(sql => sql.ExecAsync(
            "INSERT INTO feedback (user_id, type, body, created_at) VALUES (NULL, 'Test', 'a', 1), (NULL, 'Test', 'b', 2)"));
        // Only times 1 and 2 have a row. Time 3 matches none and must give null, not the value
        // left from the run before.
        Task<string?> Body(long at) => store.ReadAsync(async sql =>
            (string?)await sql.ScalarAsync("SELECT body FROM feedback WHERE created_at = @at", ("at", at)));

        // The same statement, one value after another and many at once, each answered with its own row.
        for (var i = 0; i < 5; i++) Assert.Equal(new[] { "a", "b", null }, new[] { await Body(1), await Body(2), await Body(3) });
        // Even n asks for time 1 and expects "a", odd n for time 2 and "b". WhenAll keeps the
        // order of the tasks, so an answer handed to the wrong caller shows up.
        var many = await Task.WhenAll(Enumerable.Range(0, 200).Select(n => Body(1 + n % 2)));
        Assert.Equal(Enumerable.Range(0, 200).Select(n => n % 2 == 0 ? "a" : "b"), many);

        // The unknown column makes the statement itself fail. ThrowsAny is used because the
        // exception type depends on the database provider.
        await Assert.ThrowsAnyAsync<Exception>(() => store.ReadAsync(sql => sql.ScalarAsync("SELECT nothing FROM feedback")));
        // More distinct statements than a connection keeps compiled still run.
        for (var n = 0; n < 300; n++)
            Assert.Equal((long)n, Convert.ToInt64(await store.ReadAsync(sql => sql.ScalarAsync($"SELECT {n} + 0 * @x", ("x", 1)))));
        // Repeats the earlier statement after the failure and the 300 others, to show it still
        // answers correctly.
        Assert.Equal("b", await Body(2));
    }

    [Fact]
    public async Task Writes_at_a_steady_pace_keep_the_write_ahead_log_small()
    {
        await using var backend = await BackendFactory.StartAsync(StoreKind.Sqlite);
        var body = new string('x', 2000);
        // 12 MB of rows: the log would reach the writer's own late checkpoint (8 MB) if nothing copied it back.
        // The pace is the checkpointer's: each round waits until every checkpoint its writes asked for has run,
        // not for a stretch of time, so a slow machine paces the rounds instead of failing them.
        for (var round = 0; round < 60; round++)
        {
            // Taken before the writes start, since a checkpoint may already run while they are
            // going on and would otherwise not count for this round.
            var before = backend.Store.Checkpoints;
            await Task.WhenAll(Enumerable.Range(0, 100).Select(_ => backend.Store.WriteAsync(sql => sql.ExecAsync(
                "INSERT INTO feedback (user_id, type, body, created_at) VALUES (NULL, 'Test', @b, 0)", ("b", body)))));
            // A bound for a checkpointer that hangs, never reached by one that runs however slowly.
            await backend.Store.CheckpointsCaughtUpAsync().WaitAsync(TimeSpan.FromMinutes(2));
            Assert.True(backend.Store.Checkpoints > before, $"no checkpoint ran after round {round}");
        }

        // Measured while the backend still runs, because SQLite normally removes this file when
        // the last connection closes.
        var log = new FileInfo(Path.Combine(backend.Settings.DataDir, "selvaren.db-wal"));
        Assert.True(log.Length < 4 * 1024 * 1024, $"the log grew to {log.Length} bytes");
    }

    [SkippableTheory, MemberData(nameof(Stores_))]
    public async Task A_store_a_newer_version_wrote_is_refused_at_start_with_a_message_and_left_as_it_is(StoreKind kind)
    {
        await using var backend = await BackendFactory.StartAsync(kind);
        await backend.RegisterAsync("newerone");
        var known = Storage.Migrations.All.Count;
        // Version 99 stands in for a schema beyond the known migrations. The dump is taken after
        // this insert, so the final comparison covers this row too.
        await backend.Store.WriteAsync(sql => sql.ExecAsync("INSERT INTO schema_version (version, applied_at) VALUES (99, 0)"));
        var before = await backend.DumpStoreAsync();
        // Shares the data folder and the connection string, which names the test's schema, so both
        // starts below open the very store the first backend is using.
        var same = new BackendSettings
        {
            Urls = "http://127.0.0.1:0",
            DataDir = backend.Settings.DataDir,
            PostgresConnectionString = backend.Settings.PostgresConnectionString,
            ConfigureLogging = _ => { },
        };

        var refused = await Assert.ThrowsAsync<Storage.NewerSchemaException>(() => BackendHost.StartAsync(same));
        Assert.Equal((99, known), (refused.Stored, refused.Known));
        // The same refusal seen from outside: the first start checks the exception, this one the
        // exit code and the message on standard error.
        var (code, error) = await BackendProcess.RunToExitAsync(same);

        Assert.Equal(CommandLine.NewerStoreExit, code);
        Assert.Contains($"The store's schema is version 99, newer than this build knows (version {known})", error);
        Assert.Equal(before, await backend.DumpStoreAsync());
    }
}
