using System.Data.Common;
using Npgsql;

namespace Selvaren.Backend.Storage;

/// <summary>
/// Group commit for single-statement writes on PostgreSQL. Statements that arrive while a few batches are in
/// flight wait, and the next free lane sends the longest waiting of them, a few at most, as one batch: one round
/// trip and one implicit transaction, so one commit flush for them all. Each statement is still its own atomic
/// unit and its caller hears back only once that commit is durable. When a batch fails, nothing of it was
/// committed and every statement runs again alone, so one bad statement costs the others only a retry.
/// A statement that finds a lane free goes at once, alone; no timer ever holds one back.
/// </summary>
public sealed class StatementBatcher(Dialect dialect, int lanes, int batchSize)
{
    private readonly object _gate = new();
    private readonly Queue<BatchedStatement> _waiting = new();
    private int _busyLanes;

    /// <summary>Batches in flight at most.</summary>
    public int Lanes { get; } = Math.Max(1, lanes);

    /// <summary>
    /// Statements one batch takes at most. A batch runs its statements one after another in one server session,
    /// so a long one keeps the rest of the queue on one core while other lanes wait; a few per batch still share
    /// each commit and spread the queue over every lane.
    /// </summary>
    public int BatchSize { get; } = Math.Max(1, batchSize);

    /// <summary>
    /// Lanes for <paramref name="wanted"/>, at most the instance's pool: each lane holds one connection only while
    /// its batch is on the wire, so reads and the full write path still get one within a batch's time.
    /// </summary>
    public static StatementBatcher For(Dialect dialect, int wanted, int batchSize) =>
        new(dialect, dialect is PostgresDialect pg ? Math.Clamp(wanted, 1, pg.PoolSize) : 1, batchSize);

    /// <summary>Statements waiting for a lane (for tests that need a batch to form).</summary>
    public int Waiting { get { lock (_gate) return _waiting.Count; } }

    /// <summary>Runs one statement as its own transaction, batched with whatever waits beside it.</summary>
    /// <param name="lockOrder">The user the statement locks first; a batch locks its users in this order.</param>
    public async Task<List<T>> RunAsync<T>(long lockOrder, string text, Func<DbDataReader, T> map,
        CancellationToken ct, params (string Name, object? Value)[] args)
    {
        List<BatchedStatement>? batch = null;
        using (var statement = new BatchedStatement<T>(lockOrder, text, map, args, ct))
        {
            lock (_gate)
            {
                _waiting.Enqueue(statement);
                if (_busyLanes < Lanes && TakeLocked() is { Count: > 0 } taken)
                {
                    _busyLanes++;
                    batch = taken;
                }
            }
            // The lane serves later callers too, so it runs outside this request's context; it starts on this
            // thread (no hop through the pool's queue) and leaves it at its first wait on the server.
            if (batch is not null)
                using (ExecutionContext.SuppressFlow()) _ = LaneAsync(batch);
            if (await statement.Answer is { } rows) return rows;
        }
        // Its batch rolled back whole: now as it would have run with nothing beside it.
        using var alone = new BatchedStatement<T>(lockOrder, text, map, args, ct);
        if (alone.TryTake()) await SendAsync([alone]);
        return (await alone.Answer)!;
    }

    private async Task LaneAsync(List<BatchedStatement> batch)
    {
        while (true)
        {
            await SendAsync(batch);
            lock (_gate)
            {
                batch = TakeLocked();
                if (batch.Count == 0)
                {
                    _busyLanes--;
                    return;
                }
            }
        }
    }

    /// <summary>
    /// The longest waiting, up to a batch, in lock order; a stable sort keeps each user's own statements in arrival
    /// order.
    /// </summary>
    private List<BatchedStatement> TakeLocked()
    {
        var batch = new List<BatchedStatement>(Math.Min(_waiting.Count, BatchSize));
        while (batch.Count < BatchSize && _waiting.TryDequeue(out var next))
            if (next.TryTake()) batch.Add(next);
        return batch.Count > 1 ? [.. batch.OrderBy(s => s.LockOrder)] : batch;
    }

    private async Task SendAsync(List<BatchedStatement> batch)
    {
        var sent = false;
        try
        {
            await using var connection = (NpgsqlConnection)dialect.CreateConnection();
            await connection.OpenAsync();
            await using var command = new NpgsqlBatch(connection);
            foreach (var s in batch) command.BatchCommands.Add(s.Command());
            sent = true;
            await using (var reader = await command.ExecuteReaderAsync())
            {
                foreach (var s in batch)
                {
                    await s.ReadAsync(reader);
                    await reader.NextResultAsync();
                }
            }
            // The reader is closed only after the server's ready message, which follows the commit.
            foreach (var s in batch) s.Complete();
        }
        catch (PostgresException e) when (sent && batch.Count > 1 && e.InvariantSeverity == "ERROR")
        {
            // The server refused a statement (a unique key, a deadlock): the implicit transaction rolled back whole.
            foreach (var s in batch) s.RunAlone();
        }
        catch (Exception e)
        {
            // Not sent (the pool or the server is full), or the outcome is unknown: a retry could book twice.
            foreach (var s in batch) s.Fail(e);
        }
    }
}
