namespace Selvaren.Backend.Storage;

/// <summary>One queued write: its work, and the caller's answer held back until its commit is durable.</summary>
internal abstract class PendingWrite
{
    public abstract bool Cancelled { get; }
    public abstract Task RunAsync(Sql sql);

    /// <summary>The work itself failed; its savepoint was rolled back and the caller gets its error.</summary>
    public abstract void Refuse(Exception e);

    /// <summary>The commit is durable: the caller gets its result (or the error it was refused with).</summary>
    public abstract void Complete();

    /// <summary>The batch did not commit.</summary>
    public abstract void Fail(Exception e);
}

internal sealed class PendingWrite<T>(Func<Sql, Task<T>> work, CancellationToken ct) : PendingWrite
{
    // Continuations run on the pool, never on the writer's loop.
    private readonly TaskCompletionSource<T> _answer = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private T? _result;
    private Exception? _refusal;
    private bool _ran;

    public Task<T> Task => _answer.Task;
    public override bool Cancelled => ct.IsCancellationRequested;

    public override async Task RunAsync(Sql sql)
    {
        _result = await work(sql);
        _ran = true;
    }

    public override void Refuse(Exception e) => _refusal = e;

    public override void Complete()
    {
        if (_refusal is not null) _answer.TrySetException(_refusal);
        else if (_ran) _answer.TrySetResult(_result!);
        else _answer.TrySetCanceled(ct);
    }

    public override void Fail(Exception e)
    {
        if (_refusal is not null) _answer.TrySetException(_refusal);
        else _answer.TrySetException(e);
    }
}
