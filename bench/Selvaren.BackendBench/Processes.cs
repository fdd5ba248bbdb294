/*
 * Runs the bench's child processes through dotnet: servers kept alive for a measurement, a copy of
 * the bench pinned to chosen cores, and single backend commands. StartAsync picks a free port,
 * launches the server, and polls it over HTTP until it answers, so a caller only ever gets an
 * instance that is already serving. The caller owns that instance and must dispose it, which kills
 * the process. The other two launchers wait for their child to exit and keep no state.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Selvaren.BackendBench;

/// <summary>A server started as its own process for the run, stopped at the end.</summary>
public sealed class ServerProcess : IAsyncDisposable
{
    private readonly Process _process;
    // The first few warnings a server logs are shown, so a failing run says why.
    private static int _warnings;

    private ServerProcess(Process process, Uri address)
    {
        _process = process;
        Address = address;
    }

    public Uri Address { get; }

    /// <summary>Processor time the server has used so far, on all its threads.</summary>
    public TimeSpan Cpu
    {
        get
        {
            // Process caches its figures, so without Refresh a second reading could repeat the
            // first. The figure is the server's own even when pinned, as taskset replaces itself
            // with dotnet under the same process id.
            _process.Refresh();
            return _process.TotalProcessorTime;
        }
    }

    public static string BackendDll => Path.Combine(AppContext.BaseDirectory, "Selvaren.Backend.dll");
    public static string SelfDll => Path.Combine(AppContext.BaseDirectory, "Selvaren.BackendBench.dll");

    /// <param name="cpus">When set (for example "0-3"), the process runs pinned to these cores with taskset.</param>
    public static async Task<ServerProcess> StartAsync(string dll, IEnumerable<string> args, BenchStore store, string? cpus)
    {
        var address = new Uri($"http://127.0.0.1:{FreePort()}");
        var info = cpus is null ? new ProcessStartInfo("dotnet") : new ProcessStartInfo("taskset");
        if (cpus is not null) { info.ArgumentList.Add("-c"); info.ArgumentList.Add(cpus); info.ArgumentList.Add("dotnet"); }
        info.ArgumentList.Add(dll);
        // Program.cs recognises a baseline start by the exact order --urls, --data-dir,
        // --baseline-mode, so these pairs stay first and the caller's arguments follow. Uri prints
        // a trailing slash, which is trimmed.
        foreach (var a in new[] { "--urls", address.ToString().TrimEnd('/'), "--data-dir", store.DataDir }.Concat(args))
            info.ArgumentList.Add(a);
        // Assigned for every store, so a connection string in the bench's own environment does not
        // reach a server meant to run without PostgreSQL.
        info.Environment["SELVAREN_POSTGRES"] = store.Postgres ?? "";
        info.RedirectStandardOutput = info.RedirectStandardError = true;
        info.UseShellExecute = false;
        var process = Process.Start(info)!;
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) Console.Error.WriteLine($"  [{Path.GetFileNameWithoutExtension(dll)}] {e.Data}"); };
        // Both redirected streams must keep being read, or a full pipe would block the server. The
        // counter is static, so the limit of three warnings spans all servers of the run.
        process.OutputDataReceived += (_, e) => { if (e.Data is not null && e.Data.Contains("\"LogLevel\":\"Warning\"") && Interlocked.Increment(ref _warnings) <= 3) Console.Error.WriteLine($"  [{Path.GetFileNameWithoutExtension(dll)}] {e.Data}"); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var server = new ServerProcess(process, address);
        using var probe = new HttpClient { BaseAddress = address };
        var waited = Stopwatch.StartNew();
        // Gives up after 60 seconds, or at once when the process exits by itself.
        while (waited.Elapsed < TimeSpan.FromSeconds(60) && !process.HasExited)
        {
            try
            {
                // The file name decides the probe, so another build's backend in a different
                // folder is also asked for /health. A 405 counts as started too: refusing the
                // method still proves the server answers.
                using var r = await probe.PostAsync(Path.GetFileName(dll) == Path.GetFileName(BackendDll) ? "/health" : "/hello", null);
                if ((int)r.StatusCode is 200 or 405) return server;
            }
            catch (HttpRequestException) { }
            // A refused connection only means the server is not listening yet, so it is tried
            // again after a pause.
            await Task.Delay(100);
        }
        await server.DisposeAsync();
        throw new InvalidOperationException($"{Path.GetFileName(dll)} did not start");
    }

    /// <summary>Runs this bench again with the same arguments, pinned to <paramref name="cpus"/>; answers its exit code.</summary>
    public static async Task<int> RunPinnedAsync(string cpus, string[] args)
    {
        var info = new ProcessStartInfo("taskset") { UseShellExecute = false };
        foreach (var a in new[] { "-c", cpus, "dotnet", SelfDll }.Concat(args)) info.ArgumentList.Add(a);
        // The child sees this mark in Program.cs and goes on to measure instead of pinning itself
        // again.
        info.Environment[Options.PinnedMark] = cpus;
        Console.WriteLine($"load generator pinned to cores {cpus}");
        using var process = Process.Start(info)!;
        await process.WaitForExitAsync();
        return process.ExitCode;
    }

    /// <summary>Runs a command of the backend (such as --check-totals) on the store and returns its output.</summary>
    public static async Task<(int Code, string Output)> RunBackendCommandAsync(BenchStore store, params string[] args)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { BackendDll, "--data-dir", store.DataDir }.Concat(args)) info.ArgumentList.Add(a);
        info.Environment["SELVAREN_POSTGRES"] = store.Postgres ?? "";
        using var process = Process.Start(info)!;
        // Output is read to its end before waiting for the exit; the other way round, a child with
        // a full pipe would never finish.
        var output = await process.StandardOutput.ReadToEndAsync();
        await process.WaitForExitAsync();
        return (process.ExitCode, output.Trim());
    }

    public async ValueTask DisposeAsync()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            await _process.WaitForExitAsync();
        }
        _process.Dispose();
    }

    private static int FreePort()
    {
        using var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        // Port 0 lets the system choose. The listener closes on return, which frees the number for
        // the server to bind.
        return ((IPEndPoint)l.LocalEndpoint).Port;
    }
}
