using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Npgsql;
using Selvaren.App.Accounts;
using Selvaren.App.Core;
using Selvaren.App.Records;
using Selvaren.Backend;
using Selvaren.Testing;

namespace Selvaren.Journeys;

/// <summary>
/// A person records drinks, sets a goal, saves their data and a summary from the screen and from the command
/// line, then deletes their account and registers the same name again: the real backend on each store.
/// </summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class MyDataJourneyTests : IDisposable
{
    private const string Password = "correct horse battery";
    private readonly string dir = Directory.CreateTempSubdirectory("selvaren-mydata-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    public static TheoryData<string> Stores =>
        Environment.GetEnvironmentVariable("SELVAREN_TEST_PG") is { Length: > 0 } ? new("sqlite", "postgres") : new("sqlite");

    private static TestWorld Settled(TestWorld w) => w.Step().StepUntil(() => w.Runtime.Tasks.Count == 0, "the requests to finish");

    private static TestWorld Open(TestWorld w, string button, string scene) => Settled(w.Press(button).StepUntilScene(scene));

    [Theory, MemberData(nameof(Stores))]
    public async Task Export_then_deletion_on_the_real_backend(string store)
    {
        await using var backend = await Backend.StartAsync(store, Path.Combine(dir, "backend"));
        var appDir = Path.Combine(dir, "app");
        using var w = TestWorld.WithAppScenes(dataDir: appDir,
            settings: new AppSettings { backendBaseUrl = backend.Address, developmentBaseUrl = backend.Address }, handler: new HttpClientHandler());
        w.Load("start").Step();
        w.Press("ToDashboard").StepUntilScene("dashboard");
        Register(w, "mydatajourney");
        await backend.RegisterOtherAsync("someoneelse");

        // Three pints yesterday, and a weekly goal.
        w.Load("drinks").Step();
        Open(w, "yesterday", "drinkrecord");
        w.Press("Plus3").Press("Plus3").Press("Plus3");
        Settled(w.Press("Submit"));
        Open(w, "ToReport", "drinkreport");
        var yesterday = DrinkWeeks.LocalDay(w.Platform.Clock.UtcNow, TimeZoneInfo.Local).AddDays(-1);
        Assert.Equal(6f, w.Find<DrinkGuidelineReport>().Weeks.UnitsOn(yesterday));
        w.Type("GoalField", "10").Press("SetGoal");

        // From the profile to the data screen: both files, each only the person's own and private.
        w.Load("profile").Step();
        Open(w, "ToMyData", "mydata");
        var json = Path.Combine(dir, "mine.json");
        var pdf = Path.Combine(dir, "summary.pdf");
        Settled(w.Type("JsonPath", json).Press("SaveJson"));
        Settled(w.Type("PdfPath", pdf).Press("SavePdf"));
        Assert.StartsWith("Saved everything to", w.Text("JsonOutcome"));
        Assert.StartsWith("Saved the summary to", w.Text("PdfOutcome"));
        var export = JsonDocument.Parse(File.ReadAllText(json)).RootElement;
        var tables = export.GetProperty("backend").GetProperty("tables");
        Assert.Equal("mydatajourney", tables.GetProperty("users")[0].GetProperty("username").GetString());
        var drunk = Assert.Single(tables.GetProperty("drink_counts").EnumerateArray(), r => r.GetProperty("amount").GetInt32() > 0);
        Assert.Equal((yesterday.ToString("yyyy-MM-dd"), 3, 3), (drunk.GetProperty("day").GetString(), drunk.GetProperty("drink_id").GetInt32(), drunk.GetProperty("amount").GetInt32()));
        Assert.Equal(10, export.GetProperty("device").GetProperty("preferences").GetProperty(PrefKeys.Int.DrinkWeeklyGoal).GetInt32());
        Assert.DoesNotContain("someoneelse", File.ReadAllText(json));
        Assert.DoesNotContain(w.Platform.Tokens.TokenFor(new Uri(backend.Address))!, File.ReadAllText(json));
        Assert.Equal("%PDF-", File.ReadAllText(pdf)[..5]);
        foreach (var file in new[] { json, pdf }) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));

        // The same from the command line for the data folder's person; a folder that is not there writes nothing.
        var cliJson = Path.Combine(dir, "cli.json");
        var (code, said, err) = AppProcess.Run("--data-dir", appDir, "--backendBaseUrl", backend.Address,
            "--export-data", cliJson, "--summary-pdf", Path.Combine(dir, "cli.pdf"));
        Assert.True(code == 0, err);
        Assert.Contains("wrote " + cliJson, said);
        Assert.Equal(tables.GetProperty("drink_counts").GetRawText(),
            JsonDocument.Parse(File.ReadAllText(cliJson)).RootElement.GetProperty("backend").GetProperty("tables").GetProperty("drink_counts").GetRawText());
        var missing = AppProcess.Run("--data-dir", appDir, "--backendBaseUrl", backend.Address, "--export-data", Path.Combine(dir, "nope", "x.json"));
        Assert.Equal(1, missing.Code);
        Assert.Contains("There is no folder", missing.Err);
        Assert.False(Directory.Exists(Path.Combine(dir, "nope")));

        // Deletion: a wrong password deletes nothing, the right one erases the account and the device forgets it.
        Open(w, "ToDelete", "deleteaccount");
        w.Type("Password", "not my password").Get<AccountDeletion>("Logic").Validation();
        Settled(w.Press("Confirm"));
        Assert.Equal(AccountDeletion.WrongPassword, w.Text("Failure"));
        Assert.True(w.Prefs.HasKey("dbuserid"));
        w.Type("Password", Password).Get<AccountDeletion>("Logic").Validation();
        w.Press("Confirm").StepUntilScene("accountdeleted");
        Assert.False(w.Prefs.HasKey("dbuserid"));
        Assert.Equal(10, w.Prefs.GetInt(PrefKeys.Int.DrinkWeeklyGoal));
        Assert.Equal("Your username or password is incorrect. Please try again", await backend.LogonTextAsync("mydatajourney", Password));

        // The name is free again, and the new account starts with nothing of the old one.
        Open(w, "ToDashboard", "dashboard");
        Register(w, "mydatajourney");
        Assert.Equal(0, await backend.CountAsync("SELECT COUNT(*) FROM drink_counts"));
    }

    private static void Register(TestWorld w, string name)
    {
        w.Press("ToRegister").StepUntilScene("register").Step();
        w.Type("UserName", name).Type("Password", Password).Type("BirthYear", "1990")
            .Type("FirstName", "Rhea").Type("LastName", "Cord").Type("Email", "rhea@example.test");
        w.Press("Submit").StepUntilScene("welcome").Step();
    }

    /// <summary>The journey's own backend on a free loopback port: SQLite in its folder, or a fresh PostgreSQL schema.</summary>
    private sealed class Backend : IAsyncDisposable
    {
        private readonly WebApplication app;
        private readonly string? schema;

        private Backend(WebApplication app, string? schema)
        {
            this.app = app;
            this.schema = schema;
            Address = app.Urls.First();
        }

        public string Address { get; }

        public static async Task<Backend> StartAsync(string store, string dataDir)
        {
            var settings = new BackendSettings { Urls = "http://127.0.0.1:0", DataDir = dataDir, ConfigureLogging = _ => { } };
            string? schema = null;
            if (store == "postgres")
            {
                var server = Environment.GetEnvironmentVariable("SELVAREN_TEST_PG")!;
                schema = "j_" + Guid.NewGuid().ToString("N");
                await ExecAsync(server, $"CREATE SCHEMA {schema}");
                settings.PostgresConnectionString = new NpgsqlConnectionStringBuilder(server) { SearchPath = schema, MaxPoolSize = 4 }.ToString();
            }
            return new Backend(await WhileServerFullAsync(() => BackendHost.StartAsync(settings)), schema);
        }

        public async Task RegisterOtherAsync(string name)
        {
            using var reply = await PostAsync("register2.php", ("c_username", name), ("c_password", "another-pass-1"), ("c_dob", "1980"),
                ("c_fname", "Other"), ("c_lname", "Person"), ("c_email", "other@example.test"), ("creditgiven", "0"), ("pluvosEarnt", "0"),
                ("pluvosBought", "0"), ("pluvosSpent", "0"), ("introscreen", "0"), ("switchtoVr", "0"), ("SkipLearning", "0"), ("JC", "0"),
                ("hospscene", "0"), ("returnscene", "0"), ("c_optin", "0"));
            Assert.True(reply.IsSuccessStatusCode);
        }

        public async Task<string> LogonTextAsync(string name, string password)
        {
            using var reply = await PostAsync("login.php", ("c_username", name), ("c_password", password));
            return await reply.Content.ReadAsStringAsync();
        }

        public async Task<long> CountAsync(string query)
        {
            var store = app.Services.GetService(typeof(Selvaren.Backend.Storage.Store)) as Selvaren.Backend.Storage.Store;
            return Convert.ToInt64(await store!.ReadAsync(sql => sql.ScalarAsync(query)));
        }

        private async Task<HttpResponseMessage> PostAsync(string script, params (string, string)[] fields)
        {
            using var http = new HttpClient();
            return await http.PostAsync(new Uri(new Uri(Address), "/php_scripts/" + script),
                new FormUrlEncodedContent(fields.Select(f => KeyValuePair.Create(f.Item1, f.Item2))));
        }

        private static Task ExecAsync(string connection, string statement) => WhileServerFullAsync(async () =>
        {
            await using var c = new NpgsqlConnection(connection);
            await c.OpenAsync();
            await using var cmd = new NpgsqlCommand(statement, c);
            return await cmd.ExecuteNonQueryAsync();
        });

        /// <summary>The server is shared with other test runs; a moment with no connection slot free is waited out.</summary>
        private static async Task<T> WhileServerFullAsync<T>(Func<Task<T>> start)
        {
            for (var attempt = 1; ; attempt++)
            {
                try
                {
                    return await start();
                }
                catch (PostgresException e) when (e.SqlState == PostgresErrorCodes.TooManyConnections && attempt < 40)
                {
                    await Task.Delay(250 * Math.Min(attempt, 4));
                }
            }
        }

        public async ValueTask DisposeAsync()
        {
            await app.StopAsync();
            await app.DisposeAsync();
            if (schema is not null) await ExecAsync(Environment.GetEnvironmentVariable("SELVAREN_TEST_PG")!, $"DROP SCHEMA {schema} CASCADE");
        }
    }
}
