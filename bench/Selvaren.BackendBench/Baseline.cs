/*
 * Serves three POST routes on a bare Kestrel host, so the load generator can set the backend's
 * figures beside those of the plainest handler on the same database. RunAsync picks one
 * BaselineStore for the whole process, and the /read and /insert handlers pass it numbers parsed
 * from the form. Reads run side by side on pooled connections; inserts queue for one connection on
 * SQLite but share the pool on PostgreSQL. No table is created here, so BenchStore.SeedAsync has
 * to finish before requests arrive.
 */
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Selvaren.BackendBench;

/// <summary>
/// The minimal Kestrel server the backend is measured against, on the same store: a bare reply, the same single
/// indexed read as getpluvos, and one durable insert transaction per request.
/// </summary>
public static class Baseline
{
    /// <summary>
    /// BenchStore.SeedAsync creates the table under this name and InsertSql writes to it. It must
    /// stay a const, because InsertSql is itself a const built from it.
    /// </summary>
    public const string Table = "bench_inserts";

    /// <summary>
    /// Runs until the host shuts down. With postgres null, poolSize is unused; otherwise dataDir
    /// is.
    /// </summary>
    public static async Task RunAsync(string urls, string? postgres, string dataDir, int poolSize)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseUrls(urls);
        var app = builder.Build();
        BaselineStore store = postgres is null
            ? new SqliteBaseline(Path.Combine(dataDir, "selvaren.db"))
            : new PostgresBaseline(Selvaren.Backend.Storage.PostgresDialect.WithPoolSize(postgres, poolSize));
        app.MapPost("/hello", () => TypedResults.Ok(new { ok = 1 }));
        app.MapPost("/read", async (HttpContext http) =>
        {
            // A missing or non-numeric field makes long.Parse throw, so the reply is a 500, which
            // the load generator counts as an error.
            var form = await http.Request.ReadFormAsync();
            var (e, b, s) = await store.ReadAsync(long.Parse(form["userid"].ToString()));
            return TypedResults.Ok(new { Earnt = e, Bought = b, Spent = s });
        });
        app.MapPost("/insert", async (HttpContext http) =>
        {
            var form = await http.Request.ReadFormAsync();
            await store.InsertAsync(long.Parse(form["userid"].ToString()), long.Parse(form["pluvosValue"].ToString()));
            return TypedResults.Ok(new { ok = 1 });
        });
        await app.RunAsync();
    }

    /// <summary>
    /// Both drivers take @ placeholders, so one text serves both stores.
    /// </summary>
    private const string ReadSql = "SELECT earnt, bought, spent FROM ledger_totals WHERE user_id = @u";
    private const string InsertSql =
        $"INSERT INTO {Table} (user_id, type, amount, description, created_at) VALUES (@u, 'Bought', @a, 'Bench', 0)";

    private abstract class BaselineStore
    {
        public abstract Task<(long, long, long)> ReadAsync(long user);
        public abstract Task InsertAsync(long user, long amount);
    }

    private sealed class SqliteBaseline(string file) : BaselineStore
    {
        private readonly string _cs = new SqliteConnectionStringBuilder { DataSource = file, Pooling = true }.ToString();
        // One transaction per request, one at a time, so no write waits in the driver's busy sleep either.
        private readonly SemaphoreSlim _writer = new(1, 1);
        /// <summary>
        /// Opened by the first insert and kept for later ones. It is touched only while _writer is
        /// held, since a SQLite connection must not be used by two requests at once.
        /// </summary>
        private SqliteConnection? _write;

        public override async Task<(long, long, long)> ReadAsync(long user)
        {
            await using var c = new SqliteConnection(_cs);
            await c.OpenAsync();
            await using var cmd = c.CreateCommand();
            cmd.CommandText = ReadSql;
            cmd.Parameters.AddWithValue("@u", user);
            await using var r = await cmd.ExecuteReaderAsync();
            // A user without a totals row reads as three zeros, not as an error.
            return await r.ReadAsync() ? (r.GetInt64(0), r.GetInt64(1), r.GetInt64(2)) : (0, 0, 0);
        }

        public override async Task InsertAsync(long user, long amount)
        {
            await _writer.WaitAsync();
            try
            {
                if (_write is null)
                {
                    _write = new SqliteConnection(_cs);
                    await _write.OpenAsync();
                    await using var pragma = _write.CreateCommand();
                    // synchronous belongs to the connection, so it is set on the one that writes;
                    // the journal mode cannot change inside a transaction, so this precedes
                    // BeginTransaction. Under WAL, FULL syncs the log at each commit, which makes
                    // the insert durable.
                    pragma.CommandText = "PRAGMA journal_mode = WAL; PRAGMA synchronous = FULL";
                    await pragma.ExecuteNonQueryAsync();
                }
                // Not deferred, so the write lock is taken here and not at the INSERT. If a later
                // step throws, disposing the uncommitted transaction rolls it back.
                await using var tx = _write.BeginTransaction(deferred: false);
                await using var cmd = _write.CreateCommand();
                cmd.Transaction = tx;
                cmd.CommandText = InsertSql;
                cmd.Parameters.AddWithValue("@u", user);
                cmd.Parameters.AddWithValue("@a", amount);
                await cmd.ExecuteNonQueryAsync();
                await tx.CommitAsync();
            }
            finally { _writer.Release(); }
        }
    }

    private sealed class PostgresBaseline(string cs) : BaselineStore
    {
        /// <summary>
        /// Holds the connection pool, so it is built once per store and not per request.
        /// </summary>
        private readonly NpgsqlDataSource _source = NpgsqlDataSource.Create(cs);

        public override async Task<(long, long, long)> ReadAsync(long user)
        {
            // The command borrows a pooled connection for its run and gives it back once disposed.
            await using var cmd = _source.CreateCommand(ReadSql);
            cmd.Parameters.AddWithValue("u", user);
            await using var r = await cmd.ExecuteReaderAsync();
            return await r.ReadAsync() ? (r.GetInt64(0), r.GetInt64(1), r.GetInt64(2)) : (0, 0, 0);
        }

        public override async Task InsertAsync(long user, long amount)
        {
            // A single statement is its own transaction: the fewest round trips a durable insert can take.
            await using var cmd = _source.CreateCommand(InsertSql);
            cmd.Parameters.AddWithValue("u", user);
            cmd.Parameters.AddWithValue("a", amount);
            await cmd.ExecuteNonQueryAsync();
        }
    }
}
