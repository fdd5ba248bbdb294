/*
 * Checks what the backend writes to its logs by default, with the request log switched on, and
 * with a level set through the environment. The first two tests send the same five requests to an
 * in-process backend and read its captured lines. The last starts separate processes, because
 * environment variables and console output belong to a process, and polls until the output
 * arrives.
 */
using Selvaren.Backend.Tests.Support;

namespace Selvaren.Backend.Tests;

public class LoggingTests
{
    /// <summary>
    /// Makes five requests in a fixed order: one registration, three accepted reads and one read
    /// without a token, refused with 401. The request log test relies on both the count and the
    /// order.
    /// </summary>
    private static async Task<Session> SomeTrafficAsync(BackendFactory backend)
    {
        var user = await backend.RegisterAsync("logged01");
        for (var i = 0; i < 3; i++) await backend.PostTextAsync("getpluvos.php", user.Token, ("userid", user.IdText));
        using var refused = await backend.PostAsync("getpluvos.php", null, ("userid", user.IdText));
        Assert.Equal(401, (int)refused.StatusCode);
        return user;
    }

    /// <summary>
    /// The space after the category keeps out longer categories that merely begin with the same
    /// text.
    /// </summary>
    private static string[] Lines(BackendFactory backend, string category) =>
        backend.Logs.All.Split('\n').Where(l => l.StartsWith(category + " ", StringComparison.Ordinal)).ToArray();

    [Fact]
    public async Task By_default_requests_leave_no_framework_lines_and_no_request_lines()
    {
        await using var backend = await BackendFactory.StartAsync(StoreKind.Sqlite);
        await SomeTrafficAsync(backend);

        Assert.DoesNotContain(backend.Logs.All.Split('\n'), l => l.StartsWith("Microsoft.AspNetCore", StringComparison.Ordinal));
        Assert.Empty(Lines(backend, "Selvaren.Backend.Http.RequestLog"));
        // Our own events still arrive at Information.
        Assert.Contains("registered", backend.Logs.All);
    }

    [Fact]
    public async Task The_request_log_setting_gives_one_short_line_per_request()
    {
        await using var backend = await BackendFactory.StartAsync(StoreKind.Sqlite, s => s.RequestLog = true);
        var user = await SomeTrafficAsync(backend);

        var lines = Lines(backend, "Selvaren.Backend.Http.RequestLog");
        Assert.Equal(5, lines.Length);
        Assert.StartsWith("Selvaren.Backend.Http.RequestLog Information POST /php_scripts/register2.php 200 ", lines[0]);
        Assert.Equal(3, lines.Count(l => l.Contains("POST /php_scripts/getpluvos.php 200 ")));
        Assert.Contains("POST /php_scripts/getpluvos.php 401 ", lines[4]);
        // Session tokens travel with these requests and must not end up in the log.
        Assert.All(lines, l => Assert.DoesNotContain(user.Token, l));
        Assert.DoesNotContain(backend.Logs.All.Split('\n'), l => l.StartsWith("Microsoft.AspNetCore", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Levels_come_from_the_environment_over_the_defaults()
    {
        await using var backend = await BackendFactory.StartAsync(StoreKind.Sqlite);
        using var quiet = await BackendProcess.StartAsync(backend.Settings);
        // The double underscore stands for the configuration section separator, so this sets
        // Logging:LogLevel:Microsoft.AspNetCore for this process alone.
        using var chatty = await BackendProcess.StartAsync(backend.Settings,
            new Dictionary<string, string> { ["Logging__LogLevel__Microsoft.AspNetCore"] = "Information" });

        foreach (var p in new[] { quiet, chatty }) await p.Client.GetAsync("/health");

        // Output from another process arrives with a delay, so wait for the line here before
        // looking for its absence in the quiet one.
        await WaitForAsync(() => chatty.Output.Contains("Request starting"));
        Assert.DoesNotContain("Request starting", quiet.Output);
        // The console keeps one JSON object per line.
        Assert.All(quiet.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => Assert.StartsWith("{", l));
    }

    /// <summary>
    /// Polls every 20 ms and fails after 20 seconds, so a missing line ends the test instead of
    /// hanging it.
    /// </summary>
    private static async Task WaitForAsync(Func<bool> condition)
    {
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(waited.Elapsed < TimeSpan.FromSeconds(20), "the expected log line never came");
            await Task.Delay(20);
        }
    }
}
