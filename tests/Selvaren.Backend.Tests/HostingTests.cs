using System.Text.Json;
using Selvaren.Backend.Tests.Support;

namespace Selvaren.Backend.Tests;

public class HostingTests
{
    public static TheoryData<StoreKind> Stores_ => Stores.All;

    private static readonly string[] Scripts =
    [
        "login", "register2", "passwordcodereset", "passwordresetsubmit", "updateUser", "feedback", "addavatar",
        "getpluvos", "setpluvos", "setgetpluvos", "setregpluvos", "updatePluvos", "paidout", "ledgerhistory",
    ];

    [Theory, MemberData(nameof(Stores_))]
    public async Task Port_0_binds_a_real_port_with_health_and_the_route_document(StoreKind kind)
    {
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
        var schema = body.GetProperty("$ref").GetString()!.Split('/').Last();
        var fields = document.GetProperty("components").GetProperty("schemas").GetProperty(schema)
            .GetProperty("properties").EnumerateObject().Select(p => p.Name);
        Assert.Equal(["pluvoType", "pluvosValue", "description", "userid"], fields);
    }

    [Theory, MemberData(nameof(Stores_))]
    public async Task A_restart_on_the_same_store_keeps_the_accounts(StoreKind kind)
    {
        string dataDir;
        string? pg;
        await using (var first = await BackendFactory.StartAsync(kind, s => s.DataDir += "-keep"))
        {
            await first.RegisterAsync("survivor");
            dataDir = first.Settings.DataDir;
            pg = first.Settings.PostgresConnectionString;
            // A second instance on the same store migrates nothing and sees the same account.
            await using var second = await BackendHost.StartAsync(new BackendSettings
            {
                Urls = "http://127.0.0.1:0", DataDir = dataDir, PostgresConnectionString = pg,
                ConfigureLogging = _ => { },
            });
            var address = second.Urls.First();
            using var client = new HttpClient { BaseAddress = new Uri(address) };
            var reply = await client.PostAsync("/php_scripts/login.php",
                new FormUrlEncodedContent([KeyValuePair.Create("c_username", "survivor"),
                    KeyValuePair.Create("c_password", BackendFactory.Password)]));
            Assert.Contains("\"dbuserid\"", await reply.Content.ReadAsStringAsync());
        }
    }

    public static TheoryData<string[], string?, string?> CommandLines => new()
    {
        { ["--urls", "http://127.0.0.1:9000", "--data-dir", "/tmp/x"], null, "http://127.0.0.1:9000|/tmp/x|" },
        { ["--postgres", "Host=db"], null, "http://127.0.0.1:5180||Host=db" },
        { [], "Host=env", "http://127.0.0.1:5180||Host=env" },
        { ["--urls"], null, null },
        { ["--nonsense", "1"], null, null },
    };

    [Theory, MemberData(nameof(CommandLines))]
    public void The_command_line_picks_address_folder_and_store(string[] args, string? env, string? expected)
    {
        var settings = CommandLine.Parse(args, env);
        var seen = settings is null ? null
            : $"{settings.Urls}|{(args.Contains("--data-dir") ? settings.DataDir : "")}|{settings.PostgresConnectionString}";
        Assert.Equal(expected, seen);
    }

    [Fact]
    public void Postgres_cases_run_on_ci()
    {
        var onCi = string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);
        Assert.False(onCi && Stores.PostgresConnectionString is null,
            $"{Stores.PostgresVariable} is not set on CI, so the PostgreSQL cases did not run");
    }
}
