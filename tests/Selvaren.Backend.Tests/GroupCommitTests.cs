/*
 * Checks how ledger posts behave when they share PostgreSQL transactions: callers get their own
 * totals, a failing or cancelled statement spares its neighbours, and a queue drains in order.
 * Three of the tests allow one batch at a time and use HeldLane to block it on a row lock, so
 * later statements pile up in the batcher's queue. They poll with Until for a known queue length,
 * release the lane, then compare replies and stored rows. That sequence of hold, queue, count and
 * release is what makes the batches predictable.
 */
using System.Text.Json;
using Npgsql;
using Selvaren.Backend.Features.Ledger;
using Selvaren.Backend.Tests.Support;

namespace Selvaren.Backend.Tests;

public class GroupCommitTests
{
    public static TheoryData<StoreKind> Stores_ => Stores.All;

    [SkippableTheory, MemberData(nameof(Stores_))]
    public async Task Concurrent_posts_for_the_same_and_other_users_each_answer_their_own_totals(StoreKind kind)
    {
        await using var backend = await BackendFactory.StartAsync(kind);
        var users = new[]
        {
            await backend.RegisterAsync("crowd001", earnt: 0), await backend.RegisterAsync("crowd002", earnt: 0),
            await backend.RegisterAsync("crowd003", earnt: 0),
        };
        // Per user: 8 Bought of 1, 8 Spent of 2, and 8 Earnt of 10 over 4 descriptions, each sent twice at once.
        var replies = await Task.WhenAll(users.SelectMany(u => Enumerable.Range(0, 24).Select(async i =>
        {
            // For Earnt, i runs 1, 4, 7 up to 22, so i % 4 goes 1, 0, 3, 2 and then repeats. Four
            // descriptions therefore come up exactly twice for each user.
            var (type, amount, description) = (i % 3) switch
            {
                0 => ("Bought", 1, "Shop"),
                1 => ("Earnt", 10, $"Cat {i % 4}"),
                _ => ("Spent", 2, "Tip"),
            };
            var reply = await backend.PostJsonAsync("setgetpluvos.php", u.Token, Forms.SetGet(type, amount, description, u));
            return (User: u.Id, Type: type, Reply: reply);
        })));

        foreach (var u in users)
        {
            var mine = replies.Where(r => r.User == u.Id).ToList();
            // Each booked post hears the totals right after its own entry, so no two hear the same count.
            long[] Heard(string type, string key) =>
                [.. mine.Where(r => r.Type == type).Select(r => r.Reply.GetProperty(key).GetInt64()).Order()];
            // Replies arrive in any order, so they are sorted first. A lost update or a shared
            // reply would show up as a gap or a duplicate in 1 to 8.
            Assert.Equal(Enumerable.Range(1, 8).Select(n => (long)n), Heard("Bought", "Bought"));
            Assert.Equal(Enumerable.Range(1, 8).Select(n => 2L * n), Heard("Spent", "Spent"));
            var totals = await backend.PostJsonAsync("getpluvos.php", u.Token, ("userid", u.IdText));
            // Earnt is 40 and not 80, because the second post with the same description adds
            // nothing: 4 descriptions of 10. Bought is 8 of 1 and Spent is 8 of 2, where repeated
            // descriptions do count.
            Assert.Equal((40, 8, 16), (Long(totals, "Earnt"), Long(totals, "Bought"), Long(totals, "Spent")));
            Assert.Equal(["Bought|8", "Earnt|4", "Spent|8"], await backend.RowsAsync(
                "SELECT type, COUNT(*) FROM ledger_entries WHERE user_id = @u GROUP BY type ORDER BY type", ("u", u.Id)));
        }
        Assert.Empty(await TotalsAudit.RunAsync(backend.Store));
    }

    [SkippableFact]
    public async Task A_failing_statement_costs_the_others_in_its_batch_only_a_retry()
    {
        Stores.RequirePostgres();
        // With one batch allowed at a time, blocking that batch forces everything sent later to
        // wait in the queue.
        await using var backend = await BackendFactory.StartAsync(StoreKind.Postgres, s => s.PostgresWriteBatches = 1);
        var holder = await backend.RegisterAsync("holder01", earnt: 0);
        var first = await backend.RegisterAsync("batch001", earnt: 0);
        var second = await backend.RegisterAsync("batch002", earnt: 0);
        await using var lane = await HeldLane.StartAsync(backend, holder);

        // Queued behind the held batch, so they all go as the next one, the failing statement among them.
        var posts = new List<Task<JsonElement>>
        {
            Post(backend, second, "Bought", 3, "Shop"), Post(backend, first, "Earnt", 5, "Twice"),
            Post(backend, first, "Earnt", 5, "Twice"),
        };
        // This goes to the batcher directly, since it needs a statement that the server itself
        // rejects while running it.
        var failing = backend.Batcher.RunAsync(first.Id, "SELECT 1 / @zero", r => r.GetInt32(0), default, ("zero", 0));
        posts.Add(Post(backend, first, "Spent", 2, "Tip"));
        // Five are the four posts and the failing statement; the held post has already left the
        // queue. Releasing before all five are in could spread them over several batches, and the
        // failure would then touch fewer neighbours.
        await Until(() => backend.Batcher.Waiting == 5);
        await lane.ReleaseAsync();

        Assert.Equal(PostgresErrorCodes.DivisionByZero,
            Assert.IsType<PostgresException>(await Record.ExceptionAsync(() => failing)).SqlState);
        var replies = await Task.WhenAll(posts);
        Assert.Equal(3, Long(replies[0], "Bought"));
        // The range covers replies 1 and 2, the two equal Earnt posts. Both hear 5, so the repeat
        // is answered with the total but not booked again.
        Assert.All(replies[1..3], r => Assert.Equal(5, Long(r, "Earnt")));
        Assert.Equal(2, Long(replies[3], "Spent"));
        // The holder's row comes from the post that HeldLane sent. Sorting by user_id puts the
        // rows in registration order, so the second user comes last although its post was queued
        // first.
        Assert.Equal([$"{holder.Id}|Bought|1", $"{first.Id}|Earnt|5", $"{first.Id}|Spent|2", $"{second.Id}|Bought|3"],
            await backend.RowsAsync("SELECT user_id, type, amount FROM ledger_entries ORDER BY user_id, type"));
        Assert.Empty(await TotalsAudit.RunAsync(backend.Store));
    }

    [SkippableFact]
    public async Task A_statement_cancelled_while_it_waits_is_left_out_and_its_batch_commits()
    {
        Stores.RequirePostgres();
        await using var backend = await BackendFactory.StartAsync(StoreKind.Postgres, s => s.PostgresWriteBatches = 1);
        var holder = await backend.RegisterAsync("holder02", earnt: 0);
        var user = await backend.RegisterAsync("leaver01", earnt: 0);
        await using var lane = await HeldLane.StartAsync(backend, holder);

        using var leave = new CancellationTokenSource();
        var before = Post(backend, user, "Bought", 2, "Before");
        await Until(() => backend.Batcher.Waiting == 1);
        // Had this statement run, it would have left a row described as Gone, which the final
        // query would reveal.
        var cancelled = backend.Batcher.RunAsync(user.Id,
            "INSERT INTO ledger_entries (user_id, type, amount, description, created_at) VALUES (@u, 'Spent', 1, 'Gone', 0) RETURNING id",
            r => r.GetInt64(0), leave.Token, ("u", user.Id));
        // Waiting for the count after each statement fixes the queue order, so the cancelled one
        // sits between two live ones.
        await Until(() => backend.Batcher.Waiting == 2);
        var after = Post(backend, user, "Bought", 4, "After");
        await Until(() => backend.Batcher.Waiting == 3);
        // The lane is still held here, so the statement is certain to be queued and not yet
        // running when it is cancelled.
        leave.Cancel();
        // Its caller hears at once, without waiting for the batch it would have gone in.
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => cancelled);
        await lane.ReleaseAsync();

        // The second total is 2 + 4 = 6, so both neighbours were booked, in order.
        Assert.Equal((2, 6), (Long(await before, "Bought"), Long(await after, "Bought")));
        Assert.Equal(["Bought|Before", "Bought|After"], await backend.RowsAsync(
            "SELECT type, description FROM ledger_entries WHERE user_id = @u ORDER BY id", ("u", user.Id)));
    }

    [SkippableFact]
    public async Task A_queue_goes_out_oldest_first_in_batches_of_at_most_the_batch_size()
    {
        Stores.RequirePostgres();
        await using var backend = await BackendFactory.StartAsync(StoreKind.Postgres,
            s => (s.PostgresWriteBatches, s.PostgresWriteBatchSize) = (1, 2));
        var holder = await backend.RegisterAsync("holder03", earnt: 0);
        var user = await backend.RegisterAsync("queued01", earnt: 0);
        await using var lane = await HeldLane.StartAsync(backend, holder);

        var posts = new List<Task<JsonElement>>();
        for (var n = 1; n <= 5; n++)
        {
            posts.Add(Post(backend, user, "Bought", 1, $"Q{n}"));
            // The next post is sent only once this one is queued; otherwise the five could enter
            // in any order and the expected groups would not hold.
            await Until(() => backend.Batcher.Waiting == n);
        }
        await lane.ReleaseAsync();

        // One batch is one transaction, so the entries it booked share the id of the transaction that wrote them.
        Assert.Equal([1L, 2, 3, 4, 5], (await Task.WhenAll(posts)).Select(r => Long(r, "Bought")));
        // In PostgreSQL xmin holds the id of the transaction that inserted the row, so grouping by
        // it rebuilds the batches. Five entries at two per batch give 2, 2 and 1; the held post
        // belongs to another user and is filtered out.
        Assert.Equal(["Q1 Q2", "Q3 Q4", "Q5"], await backend.RowsAsync(
            "SELECT string_agg(description, ' ' ORDER BY id) FROM ledger_entries WHERE user_id = @u " +
            "GROUP BY xmin::text ORDER BY MIN(id)", ("u", user.Id)));
    }

    /// <summary>
    /// The number of lanes is the wanted count, capped by the pool size and raised to at least one:
    /// 16 of 20 stays 16, 16 of 5 becomes 5, and 0 becomes 1.
    /// </summary>
    [SkippableTheory]
    [InlineData(20, 16, 16)]
    [InlineData(5, 16, 5)]
    [InlineData(20, 0, 1)]
    public async Task Batches_in_flight_never_outnumber_the_pool(int pool, int wanted, int lanes)
    {
        await using var dialect = new Storage.PostgresDialect($"Host=db;Maximum Pool Size={pool}");
        Assert.Equal(lanes, Storage.StatementBatcher.For(dialect, wanted, 4).Lanes);
        // The command line refuses a count below one instead of quietly running one lane or one-statement batches.
        Assert.Equal(wanted >= 1 ? wanted : null,
            CommandLine.Parse(["--postgres-write-batches", $"{wanted}"], null)?.PostgresWriteBatches);
        Assert.Equal(wanted >= 1 ? wanted : null,
            CommandLine.Parse(["--postgres-write-batch-size", $"{wanted}"], null)?.PostgresWriteBatchSize);
    }

    private static Task<JsonElement> Post(BackendFactory backend, Session u, string type, int amount, string description) =>
        backend.PostJsonAsync("setgetpluvos.php", u.Token, Forms.SetGet(type, amount, description, u));

    /// <summary>
    /// GetInt64 throws unless the value is a JSON number, so this also checks that totals are not
    /// sent as text.
    /// </summary>
    private static long Long(JsonElement reply, string key) => reply.GetProperty(key).GetInt64();

    /// <summary>
    /// Polls every 10 ms and fails the test after 1000 waits, so a queue that never reaches the
    /// expected length cannot hang the run.
    /// </summary>
    private static async Task Until(Func<bool> condition)
    {
        for (var waited = 0; !condition(); waited += 10)
        {
            Assert.True(waited < 10_000, "the condition did not come true in 10 s");
            await Task.Delay(10);
        }
    }

    /// <summary>
    /// Keeps the one lane of the batcher busy: a post for the held user is in flight, waiting on that user's
    /// row, locked here until <see cref="ReleaseAsync"/>.
    /// </summary>
    private sealed class HeldLane : IAsyncDisposable
    {
        private readonly NpgsqlConnection _connection;
        private readonly NpgsqlTransaction _tx;
        private readonly Task<JsonElement> _inFlight;

        private HeldLane(NpgsqlConnection connection, NpgsqlTransaction tx, Task<JsonElement> inFlight) =>
            (_connection, _tx, _inFlight) = (connection, tx, inFlight);

        public static async Task<HeldLane> StartAsync(BackendFactory backend, Session held)
        {
            var connection = new NpgsqlConnection(backend.Settings.PostgresConnectionString);
            await connection.OpenAsync();
            var tx = await connection.BeginTransactionAsync();
            // Only the lock matters, so the selected id is not read. It lasts until the
            // transaction ends, which is why the transaction stays open in the returned object.
            await using (var lockRow = new NpgsqlCommand("SELECT id FROM users WHERE id = @u FOR UPDATE", connection, tx))
            {
                lockRow.Parameters.AddWithValue("u", held.Id);
                await lockRow.ExecuteNonQueryAsync();
            }
            // The post must come after the lock is taken, or it could finish without ever blocking
            // the lane.
            var lane = new HeldLane(connection, tx, Post(backend, held, "Bought", 1, "Held"));
            // Counts the sessions that wait on this connection's own locks, so it has to run on
            // the connection that holds the row. A count above zero proves that the held post has
            // reached the server and occupies the lane.
            await using var blocked = new NpgsqlCommand(
                "SELECT COUNT(*) FROM pg_stat_activity WHERE pg_backend_pid() = ANY(pg_blocking_pids(pid))", connection, tx);
            for (var waited = 0; (long)(await blocked.ExecuteScalarAsync())! == 0; waited += 10)
            {
                Assert.True(waited < 10_000, "the held post never reached the server");
                await Task.Delay(10);
            }
            return lane;
        }

        public async Task ReleaseAsync()
        {
            // Committing frees the row, so the held post can finish; its total is 1 because it is
            // the holder's first purchase.
            await _tx.CommitAsync();
            Assert.Equal(1, Long(await _inFlight, "Bought"));
        }

        public async ValueTask DisposeAsync()
        {
            // If a test fails before the release, disposing the open transaction rolls it back and
            // frees the row. The tests declare the lane after the backend, so this happens before
            // the backend shuts down.
            await _tx.DisposeAsync();
            await _connection.DisposeAsync();
        }
    }
}
