using System.Data.Common;

namespace Selvaren.Backend.Storage;

/// <summary>
/// Opens connections and runs parameterised statements; every value travels as a parameter.
/// Reads use pooled connections; writes go through the store's <see cref="WritePath"/>.
/// </summary>
public sealed class Store(Dialect dialect, WritePath writes, StatementBatcher statements)
{
    public Dialect Dialect => dialect;

    public async Task<DbConnection> OpenAsync(CancellationToken ct = default)
    {
        var connection = dialect.CreateConnection();
        await connection.OpenAsync(ct);
        return connection;
    }

    /// <summary>
    /// Runs <paramref name="work"/> in one write transaction, serialised per user; a write that comes after the
    /// account's deletion is refused with <see cref="UserGoneException"/>, so it leaves no row behind.
    /// </summary>
    public Task<T> WriteForUserAsync<T>(long userId, Func<Sql, Task<T>> work, CancellationToken ct = default) =>
        writes.RunAsync(async sql =>
        {
            if (await sql.ScalarAsync(dialect.UserRowSql, ("user", userId)) is null) throw new UserGoneException(userId);
            return await work(sql);
        }, ct);

    /// <summary>Checkpoints of a SQLite store's log run so far; 0 on a database server, which keeps its own.</summary>
    public long Checkpoints => writes is SqliteWriter w ? w.Checkpoints : 0;

    /// <summary>Completes once every checkpoint the writes so far asked for has run; at once on a database server.</summary>
    public Task CheckpointsCaughtUpAsync() => writes is SqliteWriter w ? w.CheckpointsCaughtUpAsync() : Task.CompletedTask;

    public Task<T> ReadAsync<T>(Func<Sql, Task<T>> work, CancellationToken ct = default) => dialect.ReadAsync(work, ct);

    /// <summary>
    /// Whether one statement may be its own transaction beside the other writers: a database server orders
    /// them; a SQLite store has its one writer instead.
    /// </summary>
    public bool TakesStatementWrites => writes is TransactionPerWrite;

    /// <summary>
    /// Runs one statement as its own transaction, sent together with the statements that wait beside it (one
    /// round trip, one commit); answers its own rows once that commit is durable.
    /// </summary>
    /// <param name="lockOrder">The user whose row the statement locks first.</param>
    public Task<List<T>> WriteStatementAsync<T>(long lockOrder, string text, Func<DbDataReader, T> map,
        CancellationToken ct, params (string Name, object? Value)[] args) => TakesStatementWrites
        ? statements.RunAsync(lockOrder, text, map, ct, args)
        : throw new InvalidOperationException("this store's writes go through its writer");

    /// <summary>Runs <paramref name="work"/> as one atomic write; returns once it is durable.</summary>
    public Task<T> WriteAsync<T>(Func<Sql, Task<T>> work, CancellationToken ct = default) => writes.RunAsync(work, ct);
}

/// <summary>
/// One connection (and maybe transaction) with small helpers for parameterised SQL; on a long-lived connection
/// its <see cref="PreparedCommands"/> keep each statement compiled between uses.
/// </summary>
public sealed class Sql(DbConnection connection, DbTransaction? tx, PreparedCommands? prepared = null)
{
    /// <summary>
    /// A LIMIT of the bound <paramref name="parameter"/>. SQLite plans a bare parameter there as the number it
    /// holds, so every new binding throws the compiled statement away and compiles it again; as an expression it
    /// is compiled once, and a server plans it the same either way.
    /// </summary>
    public static string Limit(string parameter) => $"LIMIT @{parameter} + 0";

    public async Task<int> ExecAsync(string text, params (string Name, object? Value)[] args)
    {
        await using var use = Command(text, args);
        return await use.Command.ExecuteNonQueryAsync();
    }

    public async Task<object?> ScalarAsync(string text, params (string Name, object? Value)[] args)
    {
        await using var use = Command(text, args);
        var value = await use.Command.ExecuteScalarAsync();
        return value is DBNull ? null : value;
    }

    public async Task<List<T>> QueryAsync<T>(string text, Func<DbDataReader, T> map,
        params (string Name, object? Value)[] args)
    {
        await using var use = Command(text, args);
        await using var reader = await use.Command.ExecuteReaderAsync();
        var rows = new List<T>();
        while (await reader.ReadAsync()) rows.Add(map(reader));
        return rows;
    }

    /// <summary>A command for one run: a kept one stays with its connection, any other is disposed after.</summary>
    private readonly record struct CommandUse(DbCommand Command, bool Kept) : IAsyncDisposable
    {
        public ValueTask DisposeAsync() => Kept ? ValueTask.CompletedTask : Command.DisposeAsync();
    }

    private CommandUse Command(string text, (string Name, object? Value)[] args)
    {
        var kept = prepared?.Take(text);
        var cmd = kept ?? connection.CreateCommand();
        if (kept is null) cmd.CommandText = text;
        cmd.Transaction = tx;
        foreach (var (name, value) in args)
        {
            var p = cmd.CreateParameter();
            p.ParameterName = name;
            p.Value = value ?? DBNull.Value;
            cmd.Parameters.Add(p);
        }
        return new CommandUse(cmd, kept is not null);
    }
}
