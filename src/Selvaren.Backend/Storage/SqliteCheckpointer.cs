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
        _due.Writer.TryWrite(true);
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
            }
        }
        finally
        {
            if (connection is not null) await connection.DisposeAsync();
        }
    }
}
