/*
 * Creates the isolated storage for one benchmark, fills it with users and history, and removes it
 * at the end. A factory method makes the store, then SeedAsync runs on a temporary in-process
 * backend that is gone before the measured servers start. BenchRun calls the checkpoint methods
 * around its closed-loop runs to tell whether the database server checkpointed meanwhile.
 * DisposeAsync belongs last, after the servers using the store have stopped. Postgres is the
 * connection string scoped to the run's schema, while AdminConnection is the one originally given,
 * used for schema commands and checkpoints.
 */
using Npgsql;
using Selvaren.Backend;
using Selvaren.Backend.Storage;

namespace Selvaren.BackendBench;

/// <summary>One store for the run (a fresh SQLite folder or a fresh PostgreSQL schema) and the users seeded on it.</summary>
public sealed record BenchStore(string Kind, string DataDir, string? Postgres, string? Schema, string? AdminConnection)
    : IAsyncDisposable
{
    /// <summary>
    /// The nulls steer the rest: no Postgres selects the SQLite file, no Schema means nothing to
    /// drop, and no AdminConnection turns CheckpointAsync into a no-op.
    /// </summary>
    public static BenchStore Sqlite() => new("SQLite", NewFolder(), null, null, null);

    public static async Task<BenchStore> PostgresAsync(string connection)
    {
        // Twelve lower-case hex digits after a letter prefix form a valid unquoted identifier, so
        // the name can go straight into the statements.
        var schema = "bench_" + Guid.NewGuid().ToString("N")[..12];
        await ExecAsync(connection, $"CREATE SCHEMA {schema}");
        // With the search path set in the connection string, unqualified table names resolve to
        // this schema on each connection opened from it.
        var scoped = new NpgsqlConnectionStringBuilder(connection) { SearchPath = schema }.ToString();
        return new BenchStore("PostgreSQL", NewFolder(), scoped, schema, connection);
    }

    /// <summary>
    /// The token comes from the registration reply and is later sent as the bearer token of this
    /// user's calls.
    /// </summary>
    public sealed record User(long Id, string Token);

    /// <summary>
    /// Registers <paramref name="count"/> users through the real route (on a host of its own with the registration
    /// limit lifted), then gives the first one <paramref name="history"/> extra entries with totals to match.
    /// </summary>
    public async Task<List<User>> SeedAsync(int count, int history)
    {
        // Port 0 lets the system choose a free port, so the address is known only from host.Urls
        // after the start. Leaving the method disposes the host, which frees the SQLite folder for
        // the measured backend.
        await using var host = await BackendHost.StartAsync(new BackendSettings
        {
            Urls = "http://127.0.0.1:0",
            DataDir = DataDir,
            PostgresConnectionString = Postgres,
            RegistrationsPerAddressPerMinute = int.MaxValue,
            ConfigureLogging = _ => { },
        });
        using var client = new HttpClient { BaseAddress = new Uri(host.Urls.First()) };
        var users = new List<User>();
        // The seeding below needs users[0], the heavy user. BenchRun also takes users[1] as the
        // light one and spreads load over all but the first, so it needs a count of at least 2.
        for (var i = 0; i < count; i++)
        {
            using var reply = await client.PostAsync("/php_scripts/register2.php", new FormUrlEncodedContent(
                new Dictionary<string, string>
                {
                    ["c_username"] = $"bench{i:D4}",
                    ["c_password"] = "bench-password-1",
                    ["c_dob"] = "1990",
                    ["c_fname"] = "Bench",
                    ["c_lname"] = "User",
                    ["c_email"] = $"bench{i}@example.org",
                    ["creditgiven"] = "1",
                    ["introscreen"] = "1",
                    ["switchtoVr"] = "0",
                    ["SkipLearning"] = "1",
                    ["pluvosEarnt"] = "1000",
                    ["pluvosSpent"] = "0",
                    ["returnscene"] = "0",
                    ["c_optin"] = "0",
                }));
            var body = await reply.Content.ReadAsStringAsync();
            if (!reply.IsSuccessStatusCode) throw new InvalidOperationException($"seeding failed: {body}");
            var id = System.Text.Json.JsonDocument.Parse(body).RootElement.GetProperty("User_id").GetInt64();
            // Single throws unless exactly one token came back, so a user without a usable token
            // stops the seeding here.
            users.Add(new User(id, reply.Headers.GetValues("X-Session-Token").Single()));
        }
        var store = host.Services.GetRequiredService<Store>();
        await RouteSeed.SeedAsync(store, Postgres is not null, users, users[0]);
        await store.WriteAsync(async sql =>
        {
            // The recursive query counts up to history inside the database, sparing a round trip
            // per entry: with history 3, n gives 1, 2, 3 and so three entries of 1 each.
            await sql.ExecAsync(
                """
                INSERT INTO ledger_entries (user_id, type, amount, description, created_at)
                WITH RECURSIVE n(i) AS (SELECT 1 UNION ALL SELECT i + 1 FROM n WHERE i < @count)
                SELECT @u, 'Bought', 1, 'Bench history', 0 FROM n
                """, ("u", users[0].Id), ("count", history));
            // Each added entry is worth 1, so the total grows by the number of entries. Changing
            // the amount above means changing this too, or the totals no longer match the ledger.
            await sql.ExecAsync("UPDATE ledger_totals SET bought = bought + @count WHERE user_id = @u",
                ("u", users[0].Id), ("count", history));
            // The baseline server only inserts into this table, so it is made here, with the id
            // column in the dialect of the store.
            return await sql.ExecAsync(
                $"CREATE TABLE IF NOT EXISTS {Baseline.Table} (id {store.Dialect.IdColumn}, user_id BIGINT NOT NULL, " +
                "type TEXT NOT NULL, amount BIGINT NOT NULL, description TEXT NOT NULL, created_at BIGINT NOT NULL)");
        });
        return users;
    }

    /// <summary>
    /// Goes false at the first refusal and stays so, which makes later calls return null and
    /// BenchRun skip its comparison.
    /// </summary>
    private bool _mayCheckpoint = true;

    /// <summary>
    /// Checkpoints a PostgreSQL server and answers its checkpoint count after it; null on SQLite, or when the role
    /// may not checkpoint (said once).
    /// </summary>
    public async Task<long?> CheckpointAsync()
    {
        if (AdminConnection is null || !_mayCheckpoint) return null;
        try
        {
            await ExecAsync(AdminConnection, "CHECKPOINT");
        }
        catch (PostgresException e) when (e.SqlState == PostgresErrorCodes.InsufficientPrivilege)
        {
            _mayCheckpoint = false;
            Console.WriteLine("note: this role may not CHECKPOINT, so a run may meet one of the server's own checkpoints");
            return null;
        }
        // Read after the forced checkpoint, so that one is already included: if it brings the
        // count to 13, a run that ends at 14 met another.
        return await CheckpointsAsync();
    }

    /// <summary>Checkpoints the server has begun since it started.</summary>
    public async Task<long> CheckpointsAsync()
    {
        // Needs AdminConnection; BenchRun calls this only after CheckpointAsync gave a count,
        // which rules out SQLite.
        await using var c = new NpgsqlConnection(AdminConnection);
        await c.OpenAsync();
        await using var cmd = new NpgsqlCommand("SELECT checkpoints_timed + checkpoints_req FROM pg_stat_bgwriter", c);
        return (long)(await cmd.ExecuteScalarAsync())!;
    }

    public async ValueTask DisposeAsync()
    {
        // CASCADE drops the tables along with the schema. A folder whose files are still held open
        // is left in the temp directory instead of failing the run.
        if (Schema is not null) await ExecAsync(AdminConnection!, $"DROP SCHEMA {Schema} CASCADE");
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { }
    }

    private static string NewFolder() =>
        Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "selvaren-bench", Guid.NewGuid().ToString("N"))).FullName;

    /// <summary>
    /// Opens its own connection for each statement. The text takes no parameters, as a schema name
    /// cannot be passed as one.
    /// </summary>
    private static async Task ExecAsync(string connection, string statement)
    {
        await using var c = new NpgsqlConnection(connection);
        await c.OpenAsync();
        // A checkpoint on a busy shared server can take longer than the default 30 s.
        await using var cmd = new NpgsqlCommand(statement, c) { CommandTimeout = 300 };
        await cmd.ExecuteNonQueryAsync();
    }
}
