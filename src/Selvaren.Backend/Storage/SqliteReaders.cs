using System.Collections.Concurrent;
using Microsoft.Data.Sqlite;

namespace Selvaren.Backend.Storage;

/// <summary>
/// Open read connections of a SQLite store, each with its prepared commands, lent to one read at a time.
/// WAL lets them read beside the writer; an idle one holds no snapshot, so it never stalls a checkpoint.
/// </summary>
public sealed class SqliteReaders(string connectionString) : IDisposable
{
    private readonly int _kept = Math.Max(8, 4 * Environment.ProcessorCount);
    // A queue and a count of its own: a bag's Count takes every thread's lock, which every return paid for.
    private readonly ConcurrentQueue<Reader> _idle = new();
    private int _idleCount;
    private volatile bool _closed;

    public async Task<T> ReadAsync<T>(Func<Sql, Task<T>> work, CancellationToken ct)
    {
        var reader = TryTake(out var idle) ? idle : await OpenAsync(ct);
        T result;
        try
        {
            result = await work(new Sql(reader.Connection, null, reader.Commands));
        }
        catch
        {
            // Whatever went wrong may have been the connection's; the next read takes a fresh one.
            reader.Dispose();
            throw;
        }
        // Beyond what steady load needs, and after close, a connection is not kept.
        if (!_closed)
        {
            if (Interlocked.Increment(ref _idleCount) <= _kept)
            {
                _idle.Enqueue(reader);
                // A close that came meanwhile has drained the queue already.
                if (_closed) Dispose();
                return result;
            }
            Interlocked.Decrement(ref _idleCount);
        }
        reader.Dispose();
        return result;
    }

    private bool TryTake(out Reader reader)
    {
        if (!_idle.TryDequeue(out reader!)) return false;
        Interlocked.Decrement(ref _idleCount);
        return true;
    }

    public void Dispose()
    {
        _closed = true;
        while (TryTake(out var reader)) reader.Dispose();
    }

    private async Task<Reader> OpenAsync(CancellationToken ct)
    {
        var connection = new SqliteConnection(connectionString);
        await connection.OpenAsync(ct);
        return new Reader(connection, new PreparedCommands(connection));
    }

    private sealed record Reader(SqliteConnection Connection, PreparedCommands Commands) : IDisposable
    {
        public void Dispose()
        {
            Commands.Dispose();
            Connection.Dispose();
        }
    }
}
