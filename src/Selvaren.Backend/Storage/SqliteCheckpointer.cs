using System.Threading.Channels;
using Microsoft.Data.Sqlite;

namespace Selvaren.Backend.Storage;

/// <summary>
/// Copies the write-ahead log back into the database on a connection of its own, so no commit waits while
/// a checkpoint writes pages and syncs the file. A passive checkpoint takes no lock a reader or the writer
/// needs; should these fall behind, the writer's own automatic checkpoint at a larger log size still bounds it.
/// </summary>
public sealed class SqliteCheckpointer : IAsyncDisposable
{
    // Often, so each checkpoint's sync of the database file has little to write and holds up the log's little.
    private const int WritesPerCheckpoint = 64;
    private readonly string _connectionString;
    private readonly Channel<bool> _due = Channel.CreateBounded<bool>(
        new BoundedChannelOptions(1) { FullMode = BoundedChannelFullMode.DropWrite, SingleReader = true });
    private readonly Task _loop;
    private int _sinceLast;
    private long _completed;
    // Checkpoints the commits asked for, and how many of those a checkpoint begun after them has served.
    private long _asked;
    private long _served;
    private TaskCompletionSource _ran = NewSignal();

    public SqliteCheckpointer(string connectionString)
    {
        _connectionString = connectionString;
        _loop = Task.Run(LoopAsync);
    }

    /// <summary>How many checkpoints have run to their end.</summary>
    public long Completed => Interlocked.Read(ref _completed);

    /// <summary>Called by the one writer after each commit.</summary>
    public void Committed(int writes)
    {
        _sinceLast += writes;
        if (_sinceLast < WritesPerCheckpoint) return;
        _sinceLast = 0;
        Interlocked.Increment(ref _asked);
        _due.Writer.TryWrite(true);
    }

    /// <summary>Completes once a checkpoint has run that began after the last one asked for so far.</summary>
    public async Task CaughtUpAsync()
    {
        while (true)
        {
            var ran = Volatile.Read(ref _ran);
            if (Interlocked.Read(ref _served) >= Interlocked.Read(ref _asked)) return;
            await ran.Task;
        }
    }

    private static TaskCompletionSource NewSignal() => new(TaskCreationOptions.RunContinuationsAsynchronously);

    private void Served(long asked)
    {
        Interlocked.Exchange(ref _served, asked);
        Interlocked.Exchange(ref _ran, NewSignal()).SetResult();
    }

    public async ValueTask DisposeAsync()
    {
        _due.Writer.TryComplete();
        await _loop;
    }

    private async Task LoopAsync()
    {
        SqliteConnection? connection = null;
        try
        {
            while (await _due.Reader.WaitToReadAsync())
            {
                _due.Reader.TryRead(out _);
                // Every ask up to now is served by this run, which begins after them; a later ask is queued anew.
                var asked = Interlocked.Read(ref _asked);
                try
                {
                    if (connection is null)
                    {
                        connection = new SqliteConnection(_connectionString);
                        await connection.OpenAsync();
                    }
                    await using var cmd = connection.CreateCommand();
                    cmd.CommandText = "PRAGMA wal_checkpoint(PASSIVE)";
                    await cmd.ExecuteNonQueryAsync();
                    Interlocked.Increment(ref _completed);
                }
                catch (SqliteException)
                {
                    // Left to the next round or to the writer's own checkpoint; nothing written is at stake.
                    if (connection is not null) await connection.DisposeAsync();
                    connection = null;
                }
                Served(asked);
            }
        }
        finally
        {
            if (connection is not null) await connection.DisposeAsync();
            // Closed: nothing more will run, so no one waits for it.
            Served(long.MaxValue);
        }
    }
}
