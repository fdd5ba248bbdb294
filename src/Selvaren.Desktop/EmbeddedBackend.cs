using Microsoft.AspNetCore.Builder;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;
using Selvaren.App.Core;
using Selvaren.Backend;
using Selvaren.Platform;

namespace Selvaren.Desktop;

/// <summary>
/// Starts the backend inside the app. When its port is taken, passwords and tokens go to what answers
/// there only if it proves to be this app's backend for the same data folder; otherwise the app starts
/// its own on a free loopback port and points its settings at it.
/// </summary>
public static class EmbeddedBackend
{
    public const string AnyFreePort = "http://127.0.0.1:0";
    // Generous: a backend that has just started answers its first request slowly on a busy machine, and a probe
    // given up too soon would start a second backend on the same store.
    private static readonly TimeSpan ProbeTimeout = TimeSpan.FromSeconds(10);

    /// <summary>What the embedded store holds, in the person's words, when it has to be set aside.</summary>
    public const string StoreWhat = "your account data on this device";
    private const int SqliteError = 1, SqliteCorrupt = 11, SqliteNotADatabase = 26;

    /// <returns>
    /// The backend this process hosts, or null when it uses the proven one already on <paramref name="url"/>, or when
    /// its own store fails to open and is left as it is (the person is told).
    /// </returns>
    /// <param name="damaged">Where a store that cannot be used is set aside before the backend starts on a fresh one.</param>
    public static async Task<WebApplication?> StartAsync(AppSettings settings, string backendDir, IDiagnosticLog log, string url,
        DamagedFiles? damaged = null)
    {
        damaged ??= new DamagedFiles(log);
        try
        {
            var app = await StartOnAsync(url, backendDir, damaged);
            if (app is not null) log.Log($"Embedded backend serves {url} (data in {backendDir}).");
            return app;
        }
        catch (IOException taken)
        {
            if (await ProvesSameFolderAsync(url, backendDir))
            {
                log.Log($"Using this app's backend that already serves {url} for the same data folder.");
                return null;
            }
            var app = await StartOnAsync(AnyFreePort, backendDir, damaged);
            if (app is null) return null;
            var actual = app.Urls.First().TrimEnd('/');
            foreach (var (get, set) in new (Func<string>, Action<string>)[]
                     {
                         (() => settings.backendBaseUrl, settings.EmbeddedBackendServesOn),
                         (() => settings.developmentBaseUrl, v => settings.developmentBaseUrl = v),
                     })
                if (string.Equals(get().TrimEnd('/'), url.TrimEnd('/'), StringComparison.OrdinalIgnoreCase)) set(actual);
            log.Log($"{url} is answered by another program ({taken.Message}); the embedded backend serves {actual} instead.");
            return app;
        }
    }

    /// <summary>
    /// The store is checked as the backend opens it at start (its schema brought up to date); one that is no
    /// database, is corrupt or is a database of another kind that the schema cannot take is set aside, and the
    /// backend starts once more. This backend's own store that its schema update fails on is the person's: it is
    /// left as it is and the app runs without the backend.
    /// </summary>
    private static async Task<WebApplication?> StartOnAsync(string url, string backendDir, DamagedFiles damaged)
    {
        var store = StoreFile(backendDir);
        if (Unusable(backendDir) is { } found)
        {
            // One that cannot be moved aside is left as it is: the person is told which path to fix.
            var companions = found.Path == store ? StoreCompanions : [];
            if (damaged.SetAside(found.Path, StoreWhat, found.Why, companions) is null) return null;
        }
        try
        {
            return await BackendHost.StartAsync(For(url, backendDir));
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase && File.Exists(store)
                                         || e.SqliteErrorCode is SqliteError && IsAnotherKind(store))
        {
            damaged.SetAside(store, StoreWhat, e.Message, StoreCompanions);
            return await BackendHost.StartAsync(For(url, backendDir));
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SqliteError && File.Exists(store))
        {
            damaged.PassOver(store, StoreWhat, e.Message, NotHosted);
            return null;
        }
        catch (Backend.Storage.NewerSchemaException e)
        {
            // The person's data as a newer version keeps it: this one neither writes into it nor sets it aside.
            damaged.PassOver(store, StoreWhat, e.Message, MadeByNewer);
            return null;
        }
    }

    private static readonly string[] StoreCompanions = ["-wal", "-shm"];

    /// <summary>The backend's folder or store file (or a companion) when it cannot be used as it stands, and why.</summary>
    private static (string Path, string Why)? Unusable(string backendDir)
    {
        if (UnusablePath.AsFolder(backendDir) is { } folder) return (backendDir, folder);
        var store = StoreFile(backendDir);
        foreach (var path in StoreCompanions.Select(c => store + c).Prepend(store))
            if (UnusablePath.AsFile(path, FileAccess.ReadWrite) is { } why) return (store, path == store ? why : $"{Path.GetFileName(path)}: {why}");
        return null;
    }

    public const string NotHosted = "The app runs without its account service this time and leaves the file as it is.";

    public const string MadeByNewer = "A newer version of the app wrote it: this one runs without its account service and " +
                                      "leaves the file as it is. Open the newer version to use your account here.";

    /// <summary>
    /// A schema error is the store's fault only when the store was never this backend's: one that has its
    /// schema versions is the person's own, and a migration that fails on it must not move it aside.
    /// </summary>
    private static bool IsAnotherKind(string file)
    {
        if (!File.Exists(file)) return false;
        using var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        db.Open();
        using var query = db.CreateCommand();
        query.CommandText = "SELECT count(*) FROM sqlite_schema WHERE type = 'table' AND name = 'schema_version';";
        return (long)query.ExecuteScalar()! == 0;
    }

    /// <summary>Where a backend without an SMTP host writes each reset code as a mail file.</summary>
    public static string OutboxOf(string backendDir) => Path.Combine(backendDir, Backend.Mail.CodeMailers.OutboxFolder);

    public static string StoreFile(string backendDir) => Path.Combine(backendDir, Backend.Storage.Dialect.SqliteFile);

    private static BackendSettings For(string url, string backendDir) => new()
    {
        Urls = url,
        DataDir = backendDir,
        ConfigureLogging = logging => logging.ClearProviders(),
    };

    /// <summary>True only when what answers on the address knows this folder's key.</summary>
    public static async Task<bool> ProvesSameFolderAsync(string url, string backendDir)
    {
        var challenge = Convert.ToHexStringLower(System.Security.Cryptography.RandomNumberGenerator.GetBytes(16));
        var expected = InstanceProof.Answer(InstanceProof.KeyFor(backendDir), challenge);
        using var client = new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = false, UseCookies = false }) { Timeout = ProbeTimeout };
        try
        {
            using var body = new FormUrlEncodedContent([new("challenge", challenge)]);
            using var reply = await client.PostAsync(url.TrimEnd('/') + InstanceProof.Route, body);
            if (!reply.IsSuccessStatusCode) return false;
            var answer = await reply.Content.ReadAsStringAsync();
            return System.Security.Cryptography.CryptographicOperations.FixedTimeEquals(
                System.Text.Encoding.ASCII.GetBytes(answer.Trim()), System.Text.Encoding.ASCII.GetBytes(expected));
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
        {
            return false;
        }
    }
}
