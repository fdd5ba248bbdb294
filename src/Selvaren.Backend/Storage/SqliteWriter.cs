using System.Threading.Channels;
using Microsoft.Data.Sqlite;

namespace Selvaren.Backend.Storage;

/// <summary>
/// The one writer of a SQLite store. Writes queue up while a commit is being made durable and the next
/// transaction takes them all (group commit): each write is its own savepoint, so a failing one rolls back
/// alone, and every caller hears back only after the commit holding its write has reached the disk.
/// No write ever waits in the driver's busy retry for another write of this process.
/// </summary>
public sealed class SqliteWriter : WritePath
{
    private const int MaxBatch = 512;
    // Set on the writer's own flow, so work that waits for another write fails at once instead of hanging.
    private static readonly AsyncLocal<bool> OnWriter = new();

    private readonly SqliteDialect _dialect;
    private readonly Channel<PendingWrite> _queue =
        Channel.CreateUnbounded<PendingWrite>(new UnboundedChannelOptions { SingleReader = true });
    private readonly SqliteCheckpointer _checkpointer;
    private readonly Task _loop;

    public SqliteWriter(SqliteDialect dialect)
    {
        _dialect = dialect;
        _checkpointer = dialect.NewCheckpointer();
        _loop = Task.Run(LoopAsync);
    }

    /// <summary>Checkpoints run beside this writer so far.</summary>
    public long Checkpoints => _checkpointer.Completed;

    /// <summary>Completes once every checkpoint asked for by the commits so far has run.</summary>
    public Task CheckpointsCaughtUpAsync() => _checkpointer.CaughtUpAsync();

    public override Task<T> RunAsync<T>(Func<Sql, Task<T>> work, CancellationToken ct)
    {
        if (OnWriter.Value) throw new InvalidOperationException("a write cannot wait for another write");
        var pending = new PendingWrite<T>(work, ct);
        if (!_queue.Writer.TryWrite(pending)) throw new ObjectDisposedException(nameof(SqliteWriter));
        return pending.Task;
    }

    public override async ValueTask DisposeAsync()
    {
        _queue.Writer.TryComplete();
        await _loop;
        await _checkpointer.DisposeAsync();
    }

    private async Task LoopAsync()
    {
        OnWriter.Value = true;
        var batch = new List<PendingWrite>(MaxBatch);
        SqliteConnection? connection = null;
        PreparedCommands? commands = null;
        try
        {
            while (await _queue.Reader.WaitToReadAsync())
            {
                while (batch.Count < MaxBatch && _queue.Reader.TryRead(out var next)) batch.Add(next);
                try
                {
                    connection ??= await _dialect.OpenWriterAsync();
                    commands ??= new PreparedCommands(connection);
                    await CommitAsync(connection, commands, batch);
                    // Before the callers hear: a caller that waits for the checkpoints then waits for this one's too.
                    _checkpointer.Committed(batch.Count);
                    foreach (var p in batch) p.Complete();
                }
                catch (Exception e)
                {
                    // Nothing of this batch is durable; its callers hear so, and the next batch starts afresh.
                    foreach (var p in batch) p.Fail(e);
                    commands?.Dispose();
                    commands = null;
                    if (connection is not null) await connection.DisposeAsync();
                    connection = null;
                }
                batch.Clear();
            }
        }
        finally
        {
            commands?.Dispose();
            if (connection is not null) await connection.DisposeAsync();
        }
    }

    private static async Task CommitAsync(SqliteConnection connection, PreparedCommands commands,
        List<PendingWrite> batch)
    {
        await using var tx = connection.BeginTransaction(deferred: false);
        var sql = new Sql(connection, tx, commands);
        foreach (var p in batch)
        {
            if (p.Cancelled) continue;
            tx.Save("w");
            try
            {
                await p.RunAsync(sql);
                tx.Release("w");
            }
            catch (Exception e)
            {
                // A rollback that fails too (a broken disk) fails the whole batch below.
                tx.Rollback("w");
                tx.Release("w");
                p.Refuse(e);
            }
        }
        await tx.CommitAsync();
    }
}
