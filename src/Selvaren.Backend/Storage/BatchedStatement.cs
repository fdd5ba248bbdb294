using System.Data.Common;
using Npgsql;

namespace Selvaren.Backend.Storage;

/// <summary>One statement waiting for a batch: what it runs, and its caller's answer held until its commit.</summary>
internal abstract class BatchedStatement
{
    private const int Waiting = 0, Taken = 1, Dropped = 2;
    private int _state;

    /// <summary>Users are locked in this order across a batch, so two batches never wait on each other in a cycle.</summary>
    public abstract long LockOrder { get; }

    public abstract NpgsqlBatchCommand Command();

    /// <summary>Reads this statement's own result set, which the reader is positioned on.</summary>
    public abstract Task ReadAsync(DbDataReader reader);

    /// <summary>The batch is durable: the caller gets the rows read.</summary>
    public abstract void Complete();

    /// <summary>Nothing of the batch is committed; the caller runs its statement alone.</summary>
    public abstract void RunAlone();

    public abstract void Fail(Exception e);

    /// <summary>Claims the statement for a batch; false once its caller has gone, so it is left out whole.</summary>
    public bool TryTake() => Interlocked.CompareExchange(ref _state, Taken, Waiting) == Waiting;

    /// <summary>Drops the statement while it still waits; false once a batch has taken it.</summary>
    protected bool TryDrop() => Interlocked.CompareExchange(ref _state, Dropped, Waiting) == Waiting;
}

internal sealed class BatchedStatement<T> : BatchedStatement, IDisposable
{
    private readonly string _text;
    private readonly Func<DbDataReader, T> _map;
    private readonly (string Name, object? Value)[] _args;
    // Continuations run on the pool, never on the flow that sends the next batch.
    private readonly TaskCompletionSource<List<T>?> _answer = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly CancellationTokenRegistration _cancel;
    private List<T> _rows = [];

    public BatchedStatement(long lockOrder, string text, Func<DbDataReader, T> map,
        (string Name, object? Value)[] args, CancellationToken ct)
    {
        LockOrder = lockOrder;
        _text = text;
        _map = map;
        _args = args;
        _cancel = ct.Register(() => { if (TryDrop()) _answer.TrySetCanceled(ct); });
    }

    public override long LockOrder { get; }

    /// <summary>The rows, or null when the batch rolled back and the statement must run alone.</summary>
    public Task<List<T>?> Answer => _answer.Task;

    public override NpgsqlBatchCommand Command()
    {
        var cmd = new NpgsqlBatchCommand(_text);
        foreach (var (name, value) in _args) cmd.Parameters.Add(new NpgsqlParameter(name, value ?? DBNull.Value));
        return cmd;
    }

    public override async Task ReadAsync(DbDataReader reader)
    {
        _rows = [];
        while (await reader.ReadAsync()) _rows.Add(_map(reader));
    }

    public override void Complete() => _answer.TrySetResult(_rows);
    public override void RunAlone() => _answer.TrySetResult(null);
    public override void Fail(Exception e) => _answer.TrySetException(e);

    public void Dispose() => _cancel.Dispose();
}
