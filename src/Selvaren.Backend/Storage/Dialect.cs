using System.Data;
using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Selvaren.Backend.Storage;

/// <summary>The few places where SQLite and PostgreSQL differ; all other SQL is shared.</summary>
public abstract class Dialect : IAsyncDisposable
{
    /// <summary>Column type of a generated row id, put where migrations write {ID}.</summary>
    public abstract string IdColumn { get; }

    /// <summary>
    /// Run first in a write transaction of one user: answers their row while the account exists, and serialises
    /// all writers of that user where the store needs a lock for it.
    /// </summary>
    public abstract string UserRowSql { get; }

    /// <summary>
    /// The store runs in this process: a second statement costs little, where to a server it is a second round
    /// trip, as dear as a whole light read.
    /// </summary>
    public virtual bool InProcess => false;

    public abstract DbConnection CreateConnection();

    /// <summary>Runs <paramref name="work"/> on a connection of its own, outside any transaction.</summary>
    public virtual async Task<T> ReadAsync<T>(Func<Sql, Task<T>> work, CancellationToken ct)
    {
        await using var connection = CreateConnection();
        await connection.OpenAsync(ct);
        return await work(new Sql(connection, null));
    }

    public abstract Task<DbTransaction> BeginWriteAsync(DbConnection connection, CancellationToken ct);

    public abstract bool IsUniqueViolation(Exception e);

    /// <summary>The store is there but busy: no pooled connection came free, or the server has no slot left.</summary>
    public abstract bool IsBusy(Exception e);

    /// <summary>Keeps two instances from migrating the same store at once.</summary>
    public virtual string MigrationLockSql => "";

    /// <summary>Closes pooled connections when the host stops.</summary>
    public abstract ValueTask DisposeAsync();

    /// <summary>The SQLite store's file in the data folder.</summary>
    public const string SqliteFile = "selvaren.db";

    public static Dialect For(BackendSettings settings)
    {
        if (settings.PostgresConnectionString is { } pg)
            return new PostgresDialect(PostgresDialect.WithPoolSize(pg, settings.PostgresPoolSize));
        var file = Path.Combine(settings.DataDir, SqliteFile);
        PrivateFiles.SecureDatabase(file);
        return new SqliteDialect(file);
    }
}

public sealed class SqliteDialect : Dialect
{
    private readonly string _connectionString;
    private readonly SqliteReaders _readers;

    public SqliteDialect(string file)
    {
        SqliteEngine.EnsureConfigured();
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = file,
            Mode = SqliteOpenMode.ReadWriteCreate,
            DefaultTimeout = 30,
            Pooling = true,
        }.ToString();
        _readers = new SqliteReaders(_connectionString);
    }

    public override Task<T> ReadAsync<T>(Func<Sql, Task<T>> work, CancellationToken ct) => _readers.ReadAsync(work, ct);

    public override string IdColumn => "INTEGER PRIMARY KEY AUTOINCREMENT";
    public override bool InProcess => true;
    // BEGIN IMMEDIATE already holds the database's single write lock; only the account's presence is asked.
    public override string UserRowSql => "SELECT id FROM users WHERE id = @user";

    public override DbConnection CreateConnection() => new SqliteConnection(_connectionString);

    /// <summary>
    /// The writer's connection. WAL lets readers go on while it writes; synchronous FULL syncs the log at
    /// every commit, so an acknowledged write survives a killed process and a power loss alike. Checkpoints
    /// are the <see cref="SqliteCheckpointer"/>'s; this connection makes one itself only when they cannot keep up
    /// (the log past about 8 MB), and then finds most of the log already copied.
    /// </summary>
    public async Task<SqliteConnection> OpenWriterAsync()
    {
        var connection = new SqliteConnection(_connectionString);
        await connection.OpenAsync();
        await using var cmd = connection.CreateCommand();
        cmd.CommandText = "PRAGMA journal_mode = WAL; PRAGMA synchronous = FULL; PRAGMA wal_autocheckpoint = 2000";
        await cmd.ExecuteNonQueryAsync();
        return connection;
    }

    public SqliteCheckpointer NewCheckpointer() => new(_connectionString);

    public override async Task<DbTransaction> BeginWriteAsync(DbConnection connection, CancellationToken ct)
    {
        // Not deferred: BEGIN IMMEDIATE, so two writers never both read before either writes.
        var tx = ((SqliteConnection)connection).BeginTransaction(IsolationLevel.Serializable, deferred: false);
        return await Task.FromResult<DbTransaction>(tx);
    }

    public override ValueTask DisposeAsync()
    {
        _readers.Dispose();
        using var connection = new SqliteConnection(_connectionString);
        SqliteConnection.ClearPool(connection);
        return ValueTask.CompletedTask;
    }

    public override bool IsUniqueViolation(Exception e) =>
        e is SqliteException { SqliteExtendedErrorCode: 2067 or 1555 };

    // Only another process on the same file can hold the lock this long.
    public override bool IsBusy(Exception e) => e is SqliteException { SqliteErrorCode: 5 or 6 };
}

public sealed class PostgresDialect(string connectionString) : Dialect
{
    private readonly NpgsqlDataSource _source = NpgsqlDataSource.Create(connectionString);

    public override string IdColumn => "BIGINT GENERATED BY DEFAULT AS IDENTITY PRIMARY KEY";
    // A deletion holds this lock until it commits; the waiter then reads the row as gone.
    public override string UserRowSql => "SELECT id FROM users WHERE id = @user FOR UPDATE";
    public override string MigrationLockSql => "SELECT pg_advisory_xact_lock(731655)";

    /// <summary>Connections the pool opens at most.</summary>
    public int PoolSize { get; } = new NpgsqlConnectionStringBuilder(connectionString).MaxPoolSize;

    public override DbConnection CreateConnection() => _source.CreateConnection();

    public override async Task<DbTransaction> BeginWriteAsync(DbConnection connection, CancellationToken ct) =>
        await connection.BeginTransactionAsync(IsolationLevel.ReadCommitted, ct);

    public override ValueTask DisposeAsync() => _source.DisposeAsync();

    public override bool IsUniqueViolation(Exception e) =>
        e is PostgresException { SqlState: PostgresErrorCodes.UniqueViolation };

    public override bool IsBusy(Exception e) => e switch
    {
        PostgresException p => p.SqlState is PostgresErrorCodes.TooManyConnections
            or PostgresErrorCodes.CannotConnectNow or PostgresErrorCodes.ConfigurationLimitExceeded,
        // The pool's wait for a free connection ran out.
        NpgsqlException { InnerException: TimeoutException } => true,
        _ => false,
    };

    /// <summary>
    /// The instance's pool size, and connections kept as they are between uses (nothing here changes session
    /// state) so statements stay prepared; whatever the connection string names itself holds.
    /// </summary>
    public static string WithPoolSize(string connectionString, int poolSize)
    {
        var given = new DbConnectionStringBuilder { ConnectionString = connectionString };
        bool Names(params string[] keys) => keys.Any(given.ContainsKey);
        var tuned = new NpgsqlConnectionStringBuilder(connectionString);
        if (!Names("Maximum Pool Size", "MaxPoolSize")) tuned.MaxPoolSize = poolSize;
        if (!Names("No Reset On Close", "NoResetOnClose")) tuned.NoResetOnClose = true;
        if (!Names("Max Auto Prepare", "MaxAutoPrepare")) tuned.MaxAutoPrepare = 64;
        return tuned.ToString();
    }
}
