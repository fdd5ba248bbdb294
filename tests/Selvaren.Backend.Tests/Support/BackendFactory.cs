/*
 * Starts a complete backend for one test and gives the test its HTTP client, clock, logs and
 * services. StartAsync builds the settings, creates a schema when the store is PostgreSQL, lets
 * the caller adjust the settings and then starts the host; DisposeAsync undoes this in reverse.
 * The Post helpers build on one another down to PostFromAsync, which sends the form, and
 * RegisterAsync yields the Session whose token later calls pass. RowsAsync and DumpStoreAsync
 * bypass HTTP and read the store directly.
 */
using System.Net.Http.Headers;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Npgsql;
using Selvaren.Testing;

namespace Selvaren.Backend.Tests.Support;

/// <summary>
/// One real backend on a loopback port with every test override in one place:
/// the store kind (SQLite file or a fresh PostgreSQL schema), the clock, the data folder and the limits.
/// </summary>
public sealed class BackendFactory : IAsyncDisposable
{
    public const string Password = "correct-horse-1";

    private readonly WebApplication _app;
    /// <summary>
    /// Null for SQLite. When set, it names the schema DisposeAsync must drop.
    /// </summary>
    private readonly string? _schema;

    /// <summary>
    /// Needs an app that is already listening: the settings ask for port 0, so the real port is
    /// known only from the server's address list after the start.
    /// </summary>
    private BackendFactory(WebApplication app, BackendSettings settings, LogCapture logs, ManualClock clock,
        StoreKind kind, string? schema)
    {
        _app = app;
        Settings = settings;
        Logs = logs;
        Clock = clock;
        Kind = kind;
        _schema = schema;
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        Client = new HttpClient { BaseAddress = new Uri(address) };
    }

    public HttpClient Client { get; }
    public BackendSettings Settings { get; }
    public LogCapture Logs { get; }
    public ManualClock Clock { get; }
    public StoreKind Kind { get; }
    public string Outbox => Path.Combine(Settings.DataDir, "outbox");
    public Storage.Store Store => _app.Services.GetRequiredService<Storage.Store>();
    public Storage.StatementBatcher Batcher => _app.Services.GetRequiredService<Storage.StatementBatcher>();
    public Security.PasswordHasher Hasher => _app.Services.GetRequiredService<Security.PasswordHasher>();
    public T Service<T>() where T : notnull => _app.Services.GetRequiredService<T>();

    /// <summary>
    /// The configure callback runs after the defaults and the PostgreSQL string are set but before
    /// the host starts, so it can override any of them.
    /// </summary>
    public static async Task<BackendFactory> StartAsync(StoreKind kind, Action<BackendSettings>? configure = null)
    {
        var logs = new LogCapture();
        // A Monday morning. Tests that count drinks per week rely on yesterday falling in the week
        // before, so another weekday would change their results.
        var clock = new ManualClock(new DateTime(2026, 3, 2, 9, 0, 30, DateTimeKind.Utc));
        var settings = new BackendSettings
        {
            Urls = "http://127.0.0.1:0",
            DataDir = Path.Combine(Path.GetTempPath(), "selvaren-backend-tests", Guid.NewGuid().ToString("N")),
            Time = clock,
            ConfigureLogging = b => b.AddProvider(logs).SetMinimumLevel(LogLevel.Debug),
        };
        string? schema = null;
        if (kind == StoreKind.Postgres)
        {
            Stores.RequirePostgres();
            // The letter prefix is needed because a GUID may begin with a digit, which an unquoted
            // SQL name cannot. Its hex digits are lower case, so PostgreSQL's folding of unquoted
            // names leaves it unchanged.
            schema = "t_" + Guid.NewGuid().ToString("N");
            await WhileServerFullAsync(() => PostgresAsync(Stores.PostgresConnectionString!, $"CREATE SCHEMA {schema}"));
            // Test classes run in parallel and the server is shared; small pools keep them all under its connection limit.
            settings.PostgresConnectionString =
                new NpgsqlConnectionStringBuilder(Stores.PostgresConnectionString) { SearchPath = schema, MaxPoolSize = 4 }.ToString();
        }
        // From here on the search path sends unqualified table names to the test's own schema,
        // which keeps parallel tests apart on one database.
        configure?.Invoke(settings);
        var app = await WhileServerFullAsync(() => BackendHost.StartAsync(settings));
        return new BackendFactory(app, settings, logs, clock, kind, schema);
    }

    /// <summary>
    /// Other test runs share the PostgreSQL server; when it has no connection slot left at a test's start,
    /// the start waits for one instead of failing a test that never reached its subject.
    /// </summary>
    private static async Task<T> WhileServerFullAsync<T>(Func<Task<T>> start)
    {
        // Waits 250, 500, 750 and then 1000 ms between tries. The fortieth failure passes the
        // filter by and reaches the caller, after about 37.5 seconds of waiting; other errors do
        // so at once.
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                // The await must stay inside the try: returning the task itself would let its
                // failure escape the catch.
                return await start();
            }
            catch (PostgresException e) when (e.SqlState == PostgresErrorCodes.TooManyConnections && attempt < 40)
            {
                await Task.Delay(250 * Math.Min(attempt, 4));
            }
        }
    }

    /// <summary>
    /// Wraps work without a result in a dummy 0, so both forms share one retry loop.
    /// </summary>
    private static Task WhileServerFullAsync(Func<Task> start) =>
        WhileServerFullAsync(async () => { await start(); return 0; });

    public Task<HttpResponseMessage> PostAsync(string script, string? token, params (string Name, string Value)[] fields) =>
        PostFromAsync(null, script, token, fields);

    /// <summary>Posts as a proxy would for a client at <paramref name="forwardedFor"/> (X-Forwarded-For).</summary>
    public async Task<HttpResponseMessage> PostFromAsync(string? forwardedFor, string script, string? token,
        params (string Name, string Value)[] fields)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "/php_scripts/" + script)
        {
            Content = new FormUrlEncodedContent(fields.Select(f => KeyValuePair.Create(f.Name, f.Value))),
        };
        // A null token sends no Authorization header at all, which is how tests act as a visitor.
        if (token is not null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        if (forwardedFor is not null) request.Headers.Add("X-Forwarded-For", forwardedFor);
        return await Client.SendAsync(request);
    }

    /// <summary>
    /// Accepts status 200 alone, so a test that expects a refusal must call PostAsync and look at
    /// the response itself.
    /// </summary>
    public async Task<string> PostTextAsync(string script, string? token, params (string Name, string Value)[] fields)
    {
        using var response = await PostAsync(script, token, fields);
        Assert.Equal(200, (int)response.StatusCode);
        return await response.Content.ReadAsStringAsync();
    }

    /// <summary>
    /// Clone gives an element that does not depend on the lifetime of the parsed document.
    /// </summary>
    public async Task<JsonElement> PostJsonAsync(string script, string? token, params (string Name, string Value)[] fields) =>
        JsonDocument.Parse(await PostTextAsync(script, token, fields)).RootElement.Clone();

    /// <summary>Registers through register2.php as the GoToRegister screen does and returns the session.</summary>
    public async Task<Session> RegisterAsync(string name, int earnt = 10000, int bought = 0, int spent = 0,
        string email = "someone@example.org")
    {
        using var response = await PostAsync("register2.php", null, Forms.GoToRegister(name, Password, email, earnt, bought, spent));
        var body = await response.Content.ReadAsStringAsync();
        // The reply body is the assertion message, so a failed registration shows the server's
        // reason.
        Assert.True(response.IsSuccessStatusCode, body);
        var reply = JsonDocument.Parse(body).RootElement;
        // The id comes from the JSON body, the token from a response header.
        return new Session(reply.GetProperty("User_id").GetInt64(), TokenOf(response));
    }

    /// <summary>
    /// Fails when the header is missing or carries more than one value.
    /// </summary>
    public static string TokenOf(HttpResponseMessage response) =>
        Assert.Single(response.Headers.GetValues("X-Session-Token"));

    /// <summary>The rows of one query, each as its values joined by '|'.</summary>
    public async Task<List<string>> RowsAsync(string query, params (string Name, object? Value)[] args)
    {
        var store = _app.Services.GetRequiredService<Storage.Store>();
        // Invariant formatting keeps expected rows the same on every machine. A database NULL
        // becomes empty text, so it looks like an empty string here.
        return await store.ReadAsync(sql => sql.QueryAsync(query,
            r => string.Join("|", Enumerable.Range(0, r.FieldCount).Select(i => Convert.ToString(r.GetValue(i), System.Globalization.CultureInfo.InvariantCulture))), args));
    }

    /// <summary>Every value in every table, to look for secrets kept in clear.</summary>
    public async Task<string> DumpStoreAsync()
    {
        return await Store.ReadAsync(async sql =>
        {
            // Each database lists its tables its own way. On PostgreSQL current_schema() follows
            // the search path, so other tests' tables stay out.
            var tables = await sql.QueryAsync(Kind == StoreKind.Sqlite
                    ? "SELECT name FROM sqlite_master WHERE type = 'table'"
                    : "SELECT table_name FROM information_schema.tables WHERE table_schema = current_schema()",
                r => r.GetString(0));
            var all = new List<string>();
            // A table name cannot be a parameter, so it is put into the text; the names come from
            // the catalogue query above. Rows keep the order the database returns, with no
            // sorting, and comparing two dumps depends on that order.
            foreach (var table in tables)
                all.AddRange(await sql.QueryAsync($"SELECT * FROM {table}",
                    r => string.Join("|", Enumerable.Range(0, r.FieldCount).Select(i => r.GetValue(i)?.ToString()))));
            return string.Join("\n", all);
        });
    }

    public async ValueTask DisposeAsync()
    {
        Client.Dispose();
        // The host stops before the schema and folder go, so it is not still using the store while
        // they are removed.
        await _app.StopAsync();
        await _app.DisposeAsync();
        if (_schema is not null)
            await WhileServerFullAsync(() => PostgresAsync(Stores.PostgresConnectionString!, $"DROP SCHEMA {_schema} CASCADE"));
        // A folder that is already gone or still has a file in use raises an IOException;
        // leftovers in the temp folder should not fail a test.
        try { Directory.Delete(Settings.DataDir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Called with the base connection string, not the backend's, because the schema is created
    /// before the backend starts and dropped after it stops.
    /// </summary>
    private static async Task PostgresAsync(string connectionString, string statement)
    {
        await using var connection = new NpgsqlConnection(connectionString);
        await connection.OpenAsync();
        await using var cmd = new NpgsqlCommand(statement, connection);
        await cmd.ExecuteNonQueryAsync();
    }
}

/// <summary>
/// What a test needs to act as a registered person: the id for the form's user field and the token
/// for the Authorization header.
/// </summary>
public sealed record Session(long Id, string Token)
{
    public string IdText => Id.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
