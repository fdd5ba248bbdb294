/*
 * Each test takes a free loopback port, decides what holds it or what the data folder contains,
 * and then calls EmbeddedBackend.StartAsync. The outcome is read from three places: the returned
 * backend, which is null when none was started, the settings object, whose addresses the call may
 * rewrite, and the log or damage notice. Backends live in subfolders of one temporary folder and
 * are disposed when the test method ends, before Dispose deletes that folder.
 */
using System.Net;
using System.Net.Sockets;
using Microsoft.Extensions.Logging;
using Selvaren.App.Core;
using Selvaren.Backend;
using Selvaren.Platform;

namespace Selvaren.Desktop.Tests;

/// <summary>The embedded backend and a port that something else already holds.</summary>
public sealed class EmbeddedBackendTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so no two cases share a store.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("selvaren-embedded-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Port 0 lets the system choose. The listener has to stop before the number is returned, or
    /// the caller could not bind it.
    /// </summary>
    private static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        var port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    private static Task<Microsoft.AspNetCore.Builder.WebApplication> Backend(string url, string dir) =>
        BackendHost.StartAsync(new BackendSettings { Urls = url, DataDir = dir, ConfigureLogging = l => l.ClearProviders() });

    /// <summary>
    /// The account does not exist, yet the caller expects 200: the status shows that a backend
    /// answers at this address, not that a login succeeded.
    /// </summary>
    private static async Task<int> LoginStatusAsync(string baseUrl)
    {
        using var client = new HttpClient();
        using var reply = await client.PostAsync(baseUrl.TrimEnd('/') + Endpoints.Login,
            new FormUrlEncodedContent([new("c_username", "nobodyhere"), new("c_password", "not a password")]));
        return (int)reply.StatusCode;
    }

    [Theory]
    [InlineData("silent listener")]
    [InlineData("backend of another data folder")]
    public async Task A_port_held_by_another_program_is_left_alone_and_a_free_loopback_port_used(string holder)
    {
        var url = $"http://127.0.0.1:{FreePort()}";
        // Exactly one of silent and other is non-null. The listener lets connections open but
        // never replies, so a probe gets no HTTP answer from it.
        using var silent = holder == "silent listener" ? new TcpListener(IPAddress.Loopback, new Uri(url).Port) : null;
        silent?.Start();
        await using var other = silent is null ? await Backend(url, Path.Combine(folder, "other")) : null;
        var settings = new AppSettings { backendBaseUrl = url, developmentBaseUrl = url };
        var log = new MemoryLog();

        await using var mine = await EmbeddedBackend.StartAsync(settings, Path.Combine(folder, "mine"), log, url);

        Assert.NotNull(mine);
        var moved = new Uri(settings.backendBaseUrl);
        Assert.True(moved.IsLoopback && moved.Port != new Uri(url).Port, settings.backendBaseUrl);
        Assert.Equal(settings.backendBaseUrl, settings.developmentBaseUrl);
        Assert.Contains(log.Lines, l => l.Contains("another program") && l.Contains(settings.backendBaseUrl));
        Assert.Equal(200, await LoginStatusAsync(settings.backendBaseUrl));
    }

    [Fact]
    public async Task This_apps_backend_for_the_same_data_folder_is_used_where_it_is()
    {
        var url = $"http://127.0.0.1:{FreePort()}";
        var dir = Path.Combine(folder, "backend");
        await using var running = await Backend(url, dir);
        var settings = new AppSettings { backendBaseUrl = url };
        var log = new MemoryLog();

        await using var mine = await EmbeddedBackend.StartAsync(settings, dir, log, url);

        // Null means the running backend was adopted, so the test still owns and disposes it.
        Assert.Null(mine);
        Assert.Equal(url, settings.backendBaseUrl);
        Assert.Contains(log.Lines, l => l.Contains("same data folder"));
    }

    [Fact]
    public async Task A_store_a_newer_version_wrote_is_left_as_it_is_and_the_person_told_the_app_runs_without_it()
    {
        var dir = Path.Combine(folder, "backend");
        // Starting and at once disposing a backend creates the store with its schema and releases
        // it before the row is inserted.
        await using (var older = await Backend($"http://127.0.0.1:{FreePort()}", dir)) { }
        var store = EmbeddedBackend.StoreFile(dir);
        Sqlite(store, "INSERT INTO schema_version (version, applied_at) VALUES (99, 0)");
        // Joining the versions into one string makes an added or removed row show in the later
        // comparison.
        var before = Sqlite(store, "SELECT group_concat(version) FROM schema_version");
        var damaged = new DamagedFiles(new MemoryLog());

        var mine = await EmbeddedBackend.StartAsync(new AppSettings(), dir, new MemoryLog(), $"http://127.0.0.1:{FreePort()}", damaged);

        Assert.Null(mine);
        Assert.Equal("Your account data on this device could not be read. " + EmbeddedBackend.MadeByNewer, damaged.TakeNotice());
        Assert.Equal(before, Sqlite(store, "SELECT group_concat(version) FROM schema_version"));
        Assert.Empty(Directory.GetFiles(dir, "*" + DamagedFiles.Marker + "*"));
    }

    private static object? Sqlite(string file, string sql)
    {
        // Without pooling, disposing the connection closes the file, so no handle outlives the
        // call to hinder the backend or the folder's deletion.
        using var db = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={file};Pooling=False");
        db.Open();
        using var command = db.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }
}
