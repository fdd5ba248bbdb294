using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using Npgsql;
using Selvaren.Backend;
using Selvaren.Backend.Storage;

namespace Selvaren.Journeys;

/// <summary>
/// A real backend on loopback over SQLite, or over a fresh PostgreSQL schema when SELVAREN_TEST_PG names a
/// server; it can be stopped and started again on the same store, as after a restart.
/// </summary>
public sealed class StoreBackend : IAsyncDisposable
{
    public const string Sqlite = "sqlite", Postgres = "postgres";
    private static string? PostgresServer => Environment.GetEnvironmentVariable("SELVAREN_TEST_PG") is { Length: > 0 } s ? s : null;

    public static TheoryData<string> Kinds => PostgresServer is null ? new(Sqlite) : new(Sqlite, Postgres);

    private readonly string dataDir;
    private readonly string? schema;
    private WebApplication? app;

    private StoreBackend(string dataDir, string? schema) => (this.dataDir, this.schema) = (dataDir, schema);

    public string Address { get; private set; } = "";

    /// <summary>The running backend's store, to read what it seeded.</summary>
    public Store Store => (app ?? throw new InvalidOperationException("the backend is stopped")).Services.GetRequiredService<Store>();

    public static async Task<StoreBackend> StartAsync(string kind, string dataDir)
    {
        string? schema = null;
        if (kind == Postgres)
        {
            schema = "j_" + Guid.NewGuid().ToString("N");
            await ExecAsync(PostgresServer!, $"CREATE SCHEMA {schema}");
        }
        var backend = new StoreBackend(dataDir, schema);
        await backend.StartAgainAsync();
        return backend;
    }

    public async Task StartAgainAsync()
    {
        await StopAsync();
        app = await BackendHost.StartAsync(new BackendSettings
        {
            // The same port each time, so the devices' saved address still reaches it.
            Urls = Address.Length > 0 ? Address : "http://127.0.0.1:0",
            DataDir = dataDir,
            PostgresConnectionString = schema is null ? null
                : new NpgsqlConnectionStringBuilder(PostgresServer) { SearchPath = schema, MaxPoolSize = 4 }.ToString(),
            ConfigureLogging = _ => { },
        });
        Address = app.Urls.First();
    }

    private async Task StopAsync()
    {
        if (app is null) return;
        await app.StopAsync();
        await app.DisposeAsync();
        app = null;
        NpgsqlConnection.ClearAllPools();
    }

    public async ValueTask DisposeAsync()
    {
        await StopAsync();
        if (schema is not null) await ExecAsync(PostgresServer!, $"DROP SCHEMA {schema} CASCADE");
    }

    /// <summary>The test server is shared by every test run on the machine: a full server is waited for, not failed on.</summary>
    private static async Task ExecAsync(string connectionString, string statement)
    {
        for (var attempt = 0; ; attempt++)
        {
            try
            {
                await using var connection = new NpgsqlConnection(connectionString);
                await connection.OpenAsync();
                await using var command = new NpgsqlCommand(statement, connection);
                await command.ExecuteNonQueryAsync();
                return;
            }
            catch (PostgresException e) when (e.SqlState == PostgresErrorCodes.TooManyConnections && attempt < 40)
            {
                await Task.Delay(250);
            }
        }
    }
}
