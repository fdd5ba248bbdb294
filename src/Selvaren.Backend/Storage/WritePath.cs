namespace Selvaren.Backend.Storage;

/// <summary>How a store turns a unit of write work into a committed transaction.</summary>
public abstract class WritePath : IAsyncDisposable
{
    /// <summary>Runs <paramref name="work"/> as one atomic unit; completes only once that unit is durable.</summary>
    public abstract Task<T> RunAsync<T>(Func<Sql, Task<T>> work, CancellationToken ct);

    public virtual ValueTask DisposeAsync() => ValueTask.CompletedTask;

    public static WritePath For(Dialect dialect) => dialect is SqliteDialect sqlite
        ? new SqliteWriter(sqlite)
        : new TransactionPerWrite(dialect);
}

/// <summary>A pooled connection and its own transaction per write; the server orders concurrent writers.</summary>
public sealed class TransactionPerWrite(Dialect dialect) : WritePath
{
    public override async Task<T> RunAsync<T>(Func<Sql, Task<T>> work, CancellationToken ct)
    {
        await using var connection = dialect.CreateConnection();
        await connection.OpenAsync(ct);
        await using var tx = await dialect.BeginWriteAsync(connection, ct);
        var result = await work(new Sql(connection, tx));
        await tx.CommitAsync(ct);
        return result;
    }
}
