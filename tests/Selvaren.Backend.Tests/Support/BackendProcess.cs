using System.Diagnostics;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;
using System.Text.Json;

namespace Selvaren.Backend.Tests.Support;

/// <summary>The built backend as its own process on the store of <paramref name="settings"/>, so a test can kill it.</summary>
public sealed class BackendProcess : IDisposable
{
    private readonly Process _process;
    /// <summary>
    /// The process's output callback adds lines on another thread while a test may be reading
    /// Output, so the queue has to be concurrent.
    /// </summary>
    private readonly System.Collections.Concurrent.ConcurrentQueue<string> _output = new();

    private BackendProcess(Process process, Uri address)
    {
        _process = process;
        Client = new HttpClient { BaseAddress = address, Timeout = TimeSpan.FromSeconds(30) };
    }

    public HttpClient Client { get; }

    /// <summary>What the process wrote to its standard output so far.</summary>
    public string Output => string.Join("\n", _output);

    /// <summary>
    /// Starts the process on a free port. A port found free can be taken by another test's server before this
    /// one binds it, and that server answers health checks too; so the process counts as up only once it
    /// answers the challenge signed with the key of its own data folder, and otherwise starts again elsewhere.
    /// </summary>
    public static async Task<BackendProcess> StartAsync(BackendSettings settings,
        IReadOnlyDictionary<string, string>? environment = null)
    {
        // Each attempt gets a new port from Launch. A failed process is disposed before the next
        // try, and also before the throw after the third.
        for (var attempt = 1; ; attempt++)
        {
            var started = Launch(settings, environment);
            if (await started.ComesUpAsync(settings.DataDir)) return started;
            started.Dispose();
            if (attempt == 3) throw new TimeoutException("the backend process did not come up");
        }
    }

    /// <summary>Runs the process on the store of <paramref name="settings"/> until it exits on its own: its exit code and standard error.</summary>
    public static async Task<(int Code, string Error)> RunToExitAsync(BackendSettings settings)
    {
        using var process = Process.Start(Info(settings, new Uri($"http://127.0.0.1:{FreePort()}"), null))!;
        var error = process.StandardError.ReadToEndAsync();
        _ = process.StandardOutput.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        await process.WaitForExitAsync(limit.Token);
        return (process.ExitCode, await error);
    }

    private static BackendProcess Launch(BackendSettings settings, IReadOnlyDictionary<string, string>? environment)
    {
        var address = new Uri($"http://127.0.0.1:{FreePort()}");
        var process = Process.Start(Info(settings, address, environment))!;
        var started = new BackendProcess(process, address);
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) started._output.Enqueue(e.Data); };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return started;
    }

    private static ProcessStartInfo Info(BackendSettings settings, Uri address, IReadOnlyDictionary<string, string>? environment)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Selvaren.Backend.dll"),
                     "--urls", address.ToString().TrimEnd('/'), "--data-dir", settings.DataDir })
            info.ArgumentList.Add(a);
        info.Environment["SELVAREN_POSTGRES"] = settings.PostgresConnectionString ?? "";
        foreach (var (name, value) in environment ?? new Dictionary<string, string>()) info.Environment[name] = value;
        return info;
    }

    private async Task<bool> ComesUpAsync(string dataDir)
    {
        var deadline = Stopwatch.StartNew();
        while (!_process.HasExited && deadline.Elapsed < TimeSpan.FromSeconds(60))
        {
            try
            {
                // A refused connection or an error status is tried again every 100 ms, for up to
                // 60 seconds or until the process exits. A success reply settles it at once: a
                // wrong answer means another server has the port, and waiting would not change
                // that.
                var challenge = Guid.NewGuid().ToString("N");
                using var proof = await Client.PostAsync(InstanceProof.Route,
                    new FormUrlEncodedContent([KeyValuePair.Create("challenge", challenge)]));
                if (proof.IsSuccessStatusCode)
                    return await proof.Content.ReadAsStringAsync() == InstanceProof.Answer(InstanceProof.KeyFor(dataDir), challenge)
                           && !_process.HasExited;
            }
            catch (HttpRequestException) { }
            await Task.Delay(100);
        }
        return false;
    }

    public async Task<Session> RegisterAsync(string name)
    {
        using var response = await SendAsync("register2.php", null,
            Forms.GoToRegister(name, BackendFactory.Password, "someone@example.org", 0, 0, 0));
        var body = await response.Content.ReadAsStringAsync();
        Assert.True(response.IsSuccessStatusCode, body);
        return new Session(JsonDocument.Parse(body).RootElement.GetProperty("User_id").GetInt64(),
            BackendFactory.TokenOf(response));
    }

    public async Task<JsonElement> PostJsonAsync(string script, string? token, params (string Name, string Value)[] fields)
    {
        using var response = await SendAsync(script, token, fields);
        var body = await response.Content.ReadAsStringAsync();
        Assert.True(response.IsSuccessStatusCode, body);
        // The clone holds its own data, so the caller can keep the element without the document it
        // was parsed from.
        return JsonDocument.Parse(body).RootElement.Clone();
    }

    public async Task<HttpResponseMessage> SendAsync(string script, string? token, (string Name, string Value)[] fields,
        CancellationToken ct = default)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "/php_scripts/" + script)
        {
            Content = new FormUrlEncodedContent(fields.Select(f => KeyValuePair.Create(f.Name, f.Value))),
        };
        // A null token sends no Authorization header at all, as RegisterAsync needs before a
        // session exists.
        if (token is not null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        return await Client.SendAsync(request, ct);
    }

    /// <summary>SIGKILL: no shutdown code runs, as when the machine's owner pulls the process.</summary>
    public void Kill()
    {
        _process.Kill(entireProcessTree: true);
        // Kill only requests the end. Waiting here means the process is gone when a test goes on
        // to use the same store.
        _process.WaitForExit();
    }

    public void Dispose()
    {
        if (!_process.HasExited) Kill();
        _process.Dispose();
        Client.Dispose();
    }

    private static int FreePort()
    {
        // Port 0 lets the system choose, and the real number is known only after Start. Disposing
        // the probe on return frees the port for the backend to bind.
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }
}
