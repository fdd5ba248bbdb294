/*
 * Runs the backend and checks what it logs: nothing per request by default, one line per request
 * when the setting is on, and levels overridden from environment variables. The first two tests
 * send the same five requests through a shared helper and filter the captured text by category.
 * The environment test starts separate processes and reads their console output. The last test
 * builds its own host with an extra route that it holds open, ends the connection in different
 * ways, and checks the status logged for the cut request.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Selvaren.Backend.Tests.Support;

namespace Selvaren.Backend.Tests;

public class LoggingTests
{
    /// <summary>
    /// Makes five requests in a fixed order: one registration, three accepted calls and one without
    /// a token that must get 401. The request log test counts on this number and order, so a
    /// request added here changes its expected lines.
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
    /// The trailing space makes the category match whole, so a longer category that merely begins
    /// with the same text is left out.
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
        // One registration, three accepted calls and one refusal make 5, so index 0 is the
        // registration and index 4 the 401.
        Assert.Equal(5, lines.Length);
        Assert.StartsWith("Selvaren.Backend.Http.RequestLog Information POST /php_scripts/register2.php 200 ", lines[0]);
        Assert.Equal(3, lines.Count(l => l.Contains("POST /php_scripts/getpluvos.php 200 ")));
        Assert.Contains("POST /php_scripts/getpluvos.php 401 ", lines[4]);
        // The session token travels with the requests, and must not reach the log by way of them.
        Assert.All(lines, l => Assert.DoesNotContain(user.Token, l));
        Assert.DoesNotContain(backend.Logs.All.Split('\n'), l => l.StartsWith("Microsoft.AspNetCore", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Levels_come_from_the_environment_over_the_defaults()
    {
        await using var backend = await BackendFactory.StartAsync(StoreKind.Sqlite);
        // Both processes get the same settings and differ only in the one environment variable, so
        // a difference in output comes from that level.
        using var quiet = await BackendProcess.StartAsync(backend.Settings);
        using var chatty = await BackendProcess.StartAsync(backend.Settings,
            new Dictionary<string, string> { ["Logging__LogLevel__Microsoft.AspNetCore"] = "Information" });

        foreach (var p in new[] { quiet, chatty }) await p.Client.GetAsync("/health");

        // Output of another process arrives some time after the reply, so the test polls for the
        // line. Seeing it in the chatty process also shows that the text looked for is right,
        // which gives the absence in the quiet one its meaning.
        await WaitForAsync(() => chatty.Output.Contains("Request starting"));
        Assert.DoesNotContain("Request starting", quiet.Output);
        // The console keeps one JSON object per line.
        Assert.All(quiet.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => Assert.StartsWith("{", l));
    }

    [Theory]
    [InlineData("the client goes away", "stops at its cancelled token")]
    [InlineData("the app closes the host", "stops at its cancelled token")]
    [InlineData("the app closes the host", "writes its reply all the same")]
    [InlineData("the host stops", "stops at its cancelled token")]
    public async Task A_request_cut_short_by_its_client_or_the_hosts_end_is_logged_as_cut_not_as_a_server_error(string cut, string handler)
    {
        var logs = new LogCapture();
        var settings = new BackendSettings
        {
            Urls = "http://127.0.0.1:0",
            DataDir = Path.Combine(Path.GetTempPath(), "selvaren-backend-tests", Guid.NewGuid().ToString("N")),
            ConfigureLogging = b => b.AddProvider(logs).SetMinimumLevel(LogLevel.Debug),
            RequestLog = true,
        };
        var app = BackendHost.Build(settings);
        // Two gates fix the order: the handler opens the first once it is running, the test opens
        // the second once the cut has been made. Asynchronous continuations keep SetResult from
        // running the other side's code inside the caller.
        var entered = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var closed = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // A request still at work when its connection ends, as a film's scores are read when the app closes.
        app.MapPost("/php_scripts/still-working.php", async (HttpContext http, Storage.Store store,
            Microsoft.Extensions.Hosting.IHostApplicationLifetime host) =>
        {
            // Stopping the host leaves the client connected, so that case watches the host's
            // stopping token; the other two watch the request's own abort token.
            var ends = cut == "the host stops" ? host.ApplicationStopping : http.RequestAborted;
            entered.SetResult();
            // WhenAny returns when the delay is cancelled without throwing, so the handler itself
            // decides below whether to stop or carry on.
            await Task.WhenAny(Task.Delay(Timeout.Infinite, ends));
            // Holds the handler until the test has finished its cut, so in the disposal case the
            // code below runs after DisposeAsync has returned.
            await closed.Task;
            if (handler.StartsWith("stops", StringComparison.Ordinal)) ends.ThrowIfCancellationRequested();
            return TypedResults.Ok(new { scores = await store.ReadAsync(sql => sql.ScalarAsync("SELECT 1")) });
        });
        await app.Services.GetRequiredService<Storage.Migrator>().RunAsync(default);
        await app.StartAsync();
        // Port 0 lets the system pick a free port, so the real address can be read only after the
        // start.
        using var client = new HttpClient { BaseAddress = new Uri(app.Urls.First()) };
        using var gone = new CancellationTokenSource();
        var sent = client.PostAsync("/php_scripts/still-working.php", new FormUrlEncodedContent([]), gone.Token);
        await entered.Task;

        // Left unawaited: the handler is still held by the second gate, and awaiting the stop here
        // could wait on a request that cannot end yet.
        var stopping = cut == "the host stops" ? app.StopAsync() : Task.CompletedTask;
        if (cut == "the client goes away") gone.Cancel();
        if (cut == "the app closes the host") await app.DisposeAsync();
        closed.SetResult();

        if (cut == "the host stops")
        {
            // The client is still there: it hears the service is going, and may try again.
            using var reply = await sent;
            Assert.Equal((503, "1"), ((int)reply.StatusCode, reply.Headers.RetryAfter?.ToString()));
        }
        else await Assert.ThrowsAnyAsync<Exception>(() => sent);
        var line = await logs.LineAsync(l => l.Contains("POST /php_scripts/still-working.php"));
        // A client that is gone gives 499, a host that is stopping gives 503; neither counts as a
        // server error.
        Assert.Contains($"POST /php_scripts/still-working.php {(cut == "the host stops" ? 503 : 499)} ", line);
        await stopping;
        // The disposal case has already disposed the app above. In the others this must come
        // before the data directory is deleted.
        if (cut != "the app closes the host") await app.DisposeAsync();
        Assert.DoesNotContain(logs.All.Split('\n'), l => l.Contains(" Error ") || l.Contains(" Warning ") || l.Contains(" 500 "));
        Directory.Delete(settings.DataDir, recursive: true);
    }

    /// <summary>
    /// Polls every 20 ms and fails the test after 20 seconds, so a missing line ends in a clear
    /// message and not in a hang.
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
