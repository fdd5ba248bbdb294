/*
 * Checks what surrounds the routes: the address and host names the backend answers on, the files
 * it keeps, what it tidies at start, and how the command line becomes settings. Most tests start a
 * backend through BackendFactory and look at it from outside, by HTTP, a raw socket or the file
 * system. Those about leftovers prepare a folder first, because the tidying happens while the
 * backend starts or the key is fetched. The remaining ones call NetworkEdge, InstanceProof or
 * CommandLine directly and need no server.
 */
using System.Runtime.Versioning;
using System.Text.Json;
using Selvaren.Backend.Tests.Support;

namespace Selvaren.Backend.Tests;

public class HostingTests
{
    public static TheoryData<StoreKind> Stores_ => Stores.All;

    /// <summary>
    /// Names without path or extension, which the test adds. The check asks only that each is
    /// present, so further routes in the document do not fail it.
    /// </summary>
    private static readonly string[] Scripts =
    [
        "login", "register2", "passwordcodereset", "passwordresetsubmit", "updateUser", "feedback", "addavatar",
        "getpluvos", "setpluvos", "setgetpluvos", "setregpluvos", "updatePluvos", "paidout", "ledgerhistory",
    ];

    [SkippableTheory, MemberData(nameof(Stores_))]
    public async Task Port_0_binds_a_real_port_with_health_and_the_route_document(StoreKind kind)
    {
        // Port 0 lets the system pick a free port, so the client's address must carry the port
        // really bound and not the 0 asked for.
        await using var backend = await BackendFactory.StartAsync(kind);
        Assert.NotEqual(0, backend.Client.BaseAddress!.Port);

        using var health = await backend.Client.GetAsync("/health");
        Assert.Equal("Healthy", await health.Content.ReadAsStringAsync());
        var document = JsonDocument.Parse(await backend.Client.GetStringAsync("/openapi/v1.json")).RootElement;
        var paths = document.GetProperty("paths");
        foreach (var script in Scripts) Assert.True(paths.TryGetProperty($"/php_scripts/{script}.php", out _), script);
        // Each route documents its own form fields, in the order the app sends them.
        var body = paths.GetProperty("/php_scripts/setpluvos.php").GetProperty("post").GetProperty("requestBody")
            .GetProperty("content").GetProperty("application/x-www-form-urlencoded").GetProperty("schema");
        // The form's schema is a reference whose last path segment is its name under
        // components/schemas, so it is looked up there by hand.
        var schema = body.GetProperty("$ref").GetString()!.Split('/').Last();
        var fields = document.GetProperty("components").GetProperty("schemas").GetProperty(schema)
            .GetProperty("properties").EnumerateObject().Select(p => p.Name);
        // The comparison is by order as well as by name: EnumerateObject gives the properties as
        // they stand in the document.
        Assert.Equal(["pluvoType", "pluvosValue", "description", "userid"], fields);
    }

    [SkippableTheory, MemberData(nameof(Stores_))]
    public async Task A_restart_on_the_same_store_keeps_the_accounts(StoreKind kind)
    {
        string dataDir;
        string? pg;
        // The first instance is still running while the second starts and answers. Folder and
        // connection string are both copied, so the second meets the same store for either kind.
        await using (var first = await BackendFactory.StartAsync(kind, s => s.DataDir += "-keep"))
        {
            await first.RegisterAsync("survivor");
            dataDir = first.Settings.DataDir;
            pg = first.Settings.PostgresConnectionString;
            // A second instance on the same store migrates nothing and sees the same account.
            await using var second = await BackendHost.StartAsync(new BackendSettings
            {
                Urls = "http://127.0.0.1:0",
                DataDir = dataDir,
                PostgresConnectionString = pg,
                ConfigureLogging = _ => { },
            });
            // The second instance was also given port 0, so its address can be read only after the
            // start.
            var address = second.Urls.First();
            using var client = new HttpClient { BaseAddress = new Uri(address) };
            var reply = await client.PostAsync("/php_scripts/login.php",
                new FormUrlEncodedContent([KeyValuePair.Create("c_username", "survivor"),
                    KeyValuePair.Create("c_password", BackendFactory.Password)]));
            // The reply holds a user ID only if the name and password matched an account, here the
            // one registered through the first instance.
            Assert.Contains("\"dbuserid\"", await reply.Content.ReadAsStringAsync());
        }
    }

    /// <summary>
    /// The last two names merely begin with a loopback name, so the host must be compared whole and
    /// not by prefix; nip.io names resolve to the address written in them. LOCALHOST shows that
    /// case does not count.
    /// </summary>
    public static TheoryData<StoreKind, (string Host, int Status)> Hosts => Stores.Cross(
        ("localhost", 200), ("127.0.0.1", 200), ("LOCALHOST", 200), ("attacker.example", 400),
        ("127.0.0.1.nip.io", 400), ("localhost.attacker.example", 400));

    [SkippableTheory, MemberData(nameof(Hosts))]
    public async Task On_a_loopback_address_only_loopback_host_names_are_answered(StoreKind kind,
        (string Host, int Status) c)
    {
        await using var backend = await BackendFactory.StartAsync(kind);
        var user = await backend.RegisterAsync("rebinder");
        // The connection goes to the same loopback address in every case and the token is valid;
        // only the Host header differs, so it alone decides between 200 and 400.
        using var request = new HttpRequestMessage(HttpMethod.Post, "/php_scripts/getpluvos.php")
        {
            Content = new FormUrlEncodedContent([KeyValuePair.Create("userid", user.IdText)]),
        };
        request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", user.Token);
        request.Headers.Host = $"{c.Host}:{backend.Client.BaseAddress!.Port}";

        using var response = await backend.Client.SendAsync(request);
        Assert.Equal(c.Status, (int)response.StatusCode);
        // The balance must be in the body exactly when the status is 200, so a refusal that still
        // carried data would fail.
        Assert.Equal(c.Status == 200, (await response.Content.ReadAsStringAsync()).Contains("pluvosEarnt"));
    }

    /// <summary>
    /// Each text ends the request line: a Host header that is blank after a space, one with nothing
    /// after the colon, and HTTP/1.0, which may leave the header out.
    /// </summary>
    public static TheoryData<StoreKind, string> NoHostName => Stores.Cross("HTTP/1.1\r\nHost: ", "HTTP/1.1\r\nHost:", "HTTP/1.0");

    [SkippableTheory, MemberData(nameof(NoHostName))]
    public async Task On_a_loopback_address_a_request_without_a_host_name_is_refused(StoreKind kind, string start)
    {
        await using var backend = await BackendFactory.StartAsync(kind);
        // HttpClient fills in a Host header by itself, so the request is written to a socket by
        // hand.
        using var socket = new System.Net.Sockets.TcpClient();
        await socket.ConnectAsync("127.0.0.1", backend.Client.BaseAddress!.Port);
        var stream = socket.GetStream();
        // The script needs no session, which leaves the host as the reason for a refusal.
        // "Connection: close" makes the server end the stream; without it ReadToEndAsync would
        // wait on an open connection.
        var request = $"POST /php_scripts/dashboardtips.php {start}\r\nContent-Type: application/x-www-form-urlencoded\r\n"
                      + "Content-Length: 0\r\nConnection: close\r\n\r\n";
        await stream.WriteAsync(System.Text.Encoding.ASCII.GetBytes(request));
        var reply = await new StreamReader(stream).ReadToEndAsync();
        Assert.StartsWith("HTTP/1.1 400", reply);
        Assert.DoesNotContain("ContentTitle", reply);
    }

    [SkippableTheory]
    [InlineData("http://127.0.0.1:5180", true)]
    [InlineData("http://localhost:5180;http://[::1]:5180", true)]
    [InlineData("http://0.0.0.0:5180", false)]
    [InlineData("http://127.0.0.1:5180;http://192.0.2.4:5180", false)]
    [InlineData("http://*:5180", false)]
    public void Host_names_are_checked_only_when_every_address_is_loopback(string urls, bool loopback) =>
        Assert.Equal(loopback, NetworkEdge.LoopbackOnly(urls));

    [SkippableTheory, MemberData(nameof(Stores_)), UnsupportedOSPlatform("windows")]
    public async Task The_data_folder_database_and_mails_are_private_to_the_user(StoreKind kind)
    {
        await using var backend = await BackendFactory.StartAsync(kind);
        await backend.RegisterAsync("privacyx", email: "privacyx@example.org");
        // Asking for a reset code puts a mail in the outbox; without it there would be no .eml
        // file whose mode could be checked.
        await backend.PostTextAsync("passwordcodereset.php", null, ("c_email", "privacyx@example.org"), ("c_username", "privacyx"));

        Assert.Equal(PrivateMode.Folder, File.GetUnixFileMode(backend.Settings.DataDir));
        Assert.Equal(PrivateMode.Folder, File.GetUnixFileMode(backend.Outbox));
        var files = Directory.GetFiles(backend.Settings.DataDir, "*", SearchOption.AllDirectories);
        Assert.Contains(files, f => f.EndsWith(".eml", StringComparison.Ordinal));
        // SQLite's write-ahead log holds recent changes outside the main file, so it must be as
        // private as the database. It is looked for while the backend still has the database open.
        if (kind == StoreKind.Sqlite) Assert.Contains(files, f => f.EndsWith("selvaren.db-wal", StringComparison.Ordinal));
        // The mode must match exactly, so a new kind of file in the data folder has to be created
        // with the same mode or this fails.
        Assert.All(files, f => Assert.Equal(PrivateMode.File, File.GetUnixFileMode(f)));
    }

    [Fact, UnsupportedOSPlatform("windows")]
    public async Task Files_left_readable_by_an_older_run_are_narrowed_at_start()
    {
        // An empty file is a valid empty SQLite database, so the backend can start on it. The
        // modes set are 755 and 644, readable by group and others, and the start must bring them
        // to 700 and 600.
        var dir = Path.Combine(Path.GetTempPath(), "selvaren-backend-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "selvaren.db"), "");
        File.SetUnixFileMode(dir, (UnixFileMode)0b111_101_101);
        File.SetUnixFileMode(Path.Combine(dir, "selvaren.db"), (UnixFileMode)0b110_100_100);

        await using var backend = await BackendFactory.StartAsync(StoreKind.Sqlite, s => s.DataDir = dir);
        Assert.Equal(PrivateMode.Folder, File.GetUnixFileMode(dir));
        Assert.Equal(PrivateMode.File, File.GetUnixFileMode(Path.Combine(dir, "selvaren.db")));
    }

    public static TheoryData<string, int?, bool> Keys => new()
    {
        // What the folder holds, the key file's length then (none: no file), and whether that key is kept.
        { "no key yet", null, false },
        { "a key an older run wrote", 32, true },
        { "a key cut short by a crash", 7, false },
        { "an empty key left by a power loss", 0, false },
    };

    /// <summary>
    /// KeyFor returns the key in the folder or writes a new one. Of the lengths tried, 32 is kept
    /// as it is, while no file, 7 bytes and 0 bytes lead to a new key of KeyBytes.
    /// </summary>
    [Theory, MemberData(nameof(Keys))]
    public void The_instance_key_is_a_whole_hmac_block_and_temps_a_kill_left_are_swept(string folder, int? length, bool kept)
    {
        var dir = Path.Combine(Path.GetTempPath(), "selvaren-backend-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, InstanceProof.KeyFile);
        var old = length is { } n ? System.Security.Cryptography.RandomNumberGenerator.GetBytes(n) : null;
        if (old is not null) File.WriteAllBytes(path, old);
        // Stands for a temporary file left behind when a run was killed while writing the key.
        File.WriteAllBytes(path + ".0123456789abcdef.tmp", [1, 2, 3]);
        try
        {
            var key = InstanceProof.KeyFor(dir);

            // A kept key must equal the bytes written above; a new one must equal what the file
            // holds now, so the key handed out is the one that was stored.
            Assert.True((kept ? old : File.ReadAllBytes(path))!.SequenceEqual(key), folder);
            Assert.Equal(kept ? 32 : InstanceProof.KeyBytes, key.Length);
            Assert.NotEqual(new byte[key.Length], key);
            // A second call must find the stored key and not make another.
            Assert.Equal(key, InstanceProof.KeyFor(dir));
            // Only the key file may remain: the old temporary file is swept and the new write
            // leaves none of its own.
            Assert.Equal([InstanceProof.KeyFile], Directory.GetFiles(dir).Select(Path.GetFileName));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [SkippableTheory, MemberData(nameof(Stores_))]
    public async Task Mails_a_killed_run_left_half_written_are_swept_at_start_and_whole_ones_kept(StoreKind kind)
    {
        var dir = Path.Combine(Path.GetTempPath(), "selvaren-backend-tests", Guid.NewGuid().ToString("N"));
        var outbox = Path.Combine(dir, Mail.CodeMailers.OutboxFolder);
        Directory.CreateDirectory(outbox);
        // Both mails are put in place before the start, since that is when the sweep runs. They
        // differ in the .tmp ending, which marks the one to be removed.
        File.WriteAllText(Path.Combine(outbox, "1772442030000-a.eml.tmp"), "Your password reset code is 1234");
        File.WriteAllText(Path.Combine(outbox, "1772442030000-b.eml"), "a whole mail");

        await using var backend = await BackendFactory.StartAsync(kind, s => s.DataDir = dir);

        Assert.Equal(["1772442030000-b.eml"], Directory.GetFiles(outbox).Select(Path.GetFileName));
    }

    private static class PrivateMode
    {
        /// <summary>
        /// Mode 700; a folder needs the execute bit for its owner to enter it.
        /// </summary>
        public const UnixFileMode Folder = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
        public const UnixFileMode File = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    }

    /// <summary>
    /// Arguments, the connection string from the environment, and the expected
    /// "address|folder|connection string". A null result means Parse refused the arguments: an
    /// option without its value, an unknown option, or a proxy that is not an address.
    /// </summary>
    public static TheoryData<string[], string?, string?> CommandLines => new()
    {
        { ["--urls", "http://127.0.0.1:9000", "--data-dir", "/tmp/x"], null, "http://127.0.0.1:9000|/tmp/x|" },
        { ["--postgres", "Host=db"], null, "http://127.0.0.1:5180||Host=db" },
        { [], "Host=env", "http://127.0.0.1:5180||Host=env" },
        { ["--urls"], null, null },
        { ["--nonsense", "1"], null, null },
        { ["--trusted-proxy", "not-an-address"], null, null },
    };

    /// <summary>
    /// The option may be repeated, and the addresses are kept in the order given.
    /// </summary>
    [Fact]
    public void Trusted_proxies_are_named_one_address_at_a_time() =>
        Assert.Equal(["10.0.0.2", "::1"], CommandLine.Parse(["--trusted-proxy", "10.0.0.2", "--trusted-proxy", "::1"], null)!.TrustedProxies);

    [SkippableTheory, MemberData(nameof(CommandLines))]
    public void The_command_line_picks_address_folder_and_store(string[] args, string? env, string? expected)
    {
        var settings = CommandLine.Parse(args, env);
        // The folder is shown only when the arguments set it, so the cases need not know the
        // default. A missing connection string prints as nothing, hence the trailing bar in the
        // first case.
        var seen = settings is null ? null
            : $"{settings.Urls}|{(args.Contains("--data-dir") ? settings.DataDir : "")}|{settings.PostgresConnectionString}";
        Assert.Equal(expected, seen);
    }

    [Fact]
    public void Postgres_cases_run_on_ci()
    {
        // Without a connection string the PostgreSQL cases are skipped, which a run would
        // otherwise pass over in silence. On CI that fails here; on other machines it is accepted.
        var onCi = string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);
        Assert.False(onCi && Stores.PostgresConnectionString is null,
            $"{Stores.PostgresVariable} is not set on CI, so the PostgreSQL cases did not run");
    }
}
