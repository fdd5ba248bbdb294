using System.Diagnostics;
using System.Net.Http.Headers;

namespace Selvaren.BackendBench;

/// <summary>One request shape: where it goes, its form body and the bearer token it carries.</summary>
public sealed record Call(HttpClient Client, string Path, byte[] Body, string? Token);

public sealed record RunResult(string Label, long Requests, long Errors, double Seconds, double[] SortedMs)
{
    /// <summary>The database server checkpointed during the run.</summary>
    public bool MetCheckpoint { get; init; }

    /// <summary>Cores the measured server processes kept busy on average during the run, when they were counted.</summary>
    public double? BusyCores { get; init; }

    public double PerSecond => Requests / Seconds;
    public double P(double q) => SortedMs.Length == 0 ? double.NaN : SortedMs[Math.Min(SortedMs.Length - 1, (int)(q * SortedMs.Length))];
    public double Max => SortedMs.Length == 0 ? double.NaN : SortedMs[^1];
}

/// <summary>Drives HTTP load: closed loop (N connections, each sends when its last reply came) or a fixed rate.</summary>
public static class LoadGenerator
{
    public static HttpClient ClientFor(Uri address, int connections) => new(new SocketsHttpHandler
    {
        MaxConnectionsPerServer = connections,
        PooledConnectionLifetime = Timeout.InfiniteTimeSpan,
        UseProxy = false,
        AllowAutoRedirect = false,
    })
    { BaseAddress = address, Timeout = TimeSpan.FromSeconds(30) };

    /// <summary>Why calls failed, by status code or exception name, since the last <see cref="TakeFailures"/>.</summary>
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, int> Failures = new();

    public static string TakeFailures()
    {
        var text = string.Join(", ", Failures.OrderBy(f => f.Key).Select(f => $"{f.Key}: {f.Value}"));
        Failures.Clear();
        return text;
    }

    public static async Task<bool> SendAsync(Call call)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, call.Path) { Content = new ByteArrayContent(call.Body) };
        request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/x-www-form-urlencoded");
        if (call.Token is not null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", call.Token);
        try
        {
            using var reply = await call.Client.SendAsync(request);
            await reply.Content.ReadAsByteArrayAsync();
            if (!reply.IsSuccessStatusCode) Failures.AddOrUpdate($"HTTP {(int)reply.StatusCode}", 1, (_, n) => n + 1);
            return reply.IsSuccessStatusCode;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            Failures.AddOrUpdate(e.GetType().Name, 1, (_, n) => n + 1);
            return false;
        }
    }

    /// <summary>Each of <paramref name="connections"/> workers sends its next call as soon as the last one is answered.</summary>
    public static async Task<RunResult> ClosedAsync(string label, Func<int, long, Call> callFor, int connections,
        TimeSpan warmup, TimeSpan duration)
    {
        var (samples, errors) = await WorkersAsync(callFor, connections, warmup, duration);
        return Result(label, samples.SelectMany(s => s), errors.Sum(), duration);
    }

    /// <summary>
    /// Two closed loops measured by turns in short slices (A B B A A B ...), after a warm-up of each: a slow spell
    /// of the shared machine falls on both sides alike instead of on whichever ran during it.
    /// </summary>
    public static async Task<(RunResult A, RunResult B)> InterleavedAsync(string labelA, Func<int, long, Call> a,
        string labelB, Func<int, long, Call> b, int connections, TimeSpan warmup, TimeSpan duration, int slices,
        Func<TimeSpan>? serverCpu = null)
    {
        await WorkersAsync(a, connections, TimeSpan.Zero, warmup / 2);
        await WorkersAsync(b, connections, TimeSpan.Zero, warmup / 2);
        var slice = duration / slices;
        var samples = new[] { new List<double>(), new List<double>() };
        var errors = new long[2];
        var cpu = new TimeSpan[2];
        for (var i = 0; i < 2 * slices; i++)
        {
            var which = (i + 1) / 2 % 2;
            var cpuBefore = serverCpu?.Invoke() ?? TimeSpan.Zero;
            var (s, e) = await WorkersAsync(which == 0 ? a : b, connections, TimeSpan.Zero, slice);
            cpu[which] += (serverCpu?.Invoke() ?? TimeSpan.Zero) - cpuBefore;
            foreach (var list in s) samples[which].AddRange(list);
            errors[which] += e.Sum();
        }
        RunResult Side(int k, string label, List<double> taken) => Result(label, taken, errors[k], duration) with
        {
            BusyCores = serverCpu is null ? null : cpu[k].TotalSeconds / duration.TotalSeconds,
        };
        return (Side(0, labelA, samples[0]), Side(1, labelB, samples[1]));
    }

    /// <summary>
    /// Two single-connection loops side by side in the same window, each measured on its own: what one call costs
    /// against the other, with whatever else the machine does at that time falling on both alike.
    /// </summary>
    public static async Task<(RunResult A, RunResult B)> PairAsync(string labelA, Func<Call> a, string labelB,
        Func<Call> b, TimeSpan warmup, TimeSpan duration)
    {
        var (samples, errors) = await WorkersAsync((w, _) => w == 0 ? a() : b(), 2, warmup, duration);
        return (Result(labelA, samples[0], errors[0], duration), Result(labelB, samples[1], errors[1], duration));
    }

    /// <summary>
    /// One connection sending <paramref name="a"/> and <paramref name="b"/> by turns, each measured on its own: side
    /// by side like <see cref="PairAsync"/>, but neither call's work (or its garbage) ever overlaps the other's.
    /// </summary>
    public static async Task<(RunResult A, RunResult B)> AlternateAsync(string labelA, Func<Call> a, string labelB,
        Func<Call> b, TimeSpan warmup, TimeSpan duration)
    {
        var clock = Stopwatch.StartNew();
        var samples = new[] { new List<double>(), new List<double>() };
        var errors = new long[2];
        for (long n = 0; clock.Elapsed < warmup + duration; n++)
        {
            var which = (int)(n % 2);
            var start = clock.Elapsed;
            var ok = await SendAsync(which == 0 ? a() : b());
            if (start < warmup) continue;
            samples[which].Add((clock.Elapsed - start).TotalMilliseconds);
            if (!ok) errors[which]++;
        }
        return (Result(labelA, samples[0], errors[0], duration), Result(labelB, samples[1], errors[1], duration));
    }

    private static async Task<(List<double>[] Samples, long[] Errors)> WorkersAsync(Func<int, long, Call> callFor,
        int connections, TimeSpan warmup, TimeSpan duration)
    {
        var clock = Stopwatch.StartNew();
        var measureFrom = warmup;
        var measureTo = warmup + duration;
        var samples = new List<double>[connections];
        var errors = new long[connections];
        async Task WorkerAsync(int worker)
        {
            var mine = samples[worker] = new List<double>(4096);
            for (long n = 0; ; n++)
            {
                var start = clock.Elapsed;
                if (start >= measureTo) return;
                var ok = await SendAsync(callFor(worker, n));
                var end = clock.Elapsed;
                if (start < measureFrom || end > measureTo) continue;
                mine.Add((end - start).TotalMilliseconds);
                if (!ok) errors[worker]++;
            }
        }
        await Task.WhenAll(Enumerable.Range(0, connections).Select(w => Task.Run(() => WorkerAsync(w))));
        return (samples, errors);
    }

    private static RunResult Result(string label, IEnumerable<double> samples, long errors, TimeSpan duration)
    {
        var all = samples.ToArray();
        Array.Sort(all);
        return new RunResult(label, all.Length, errors, duration.TotalSeconds, all);
    }

    /// <summary>
    /// Calls at a fixed rate, each sent when due whatever the earlier ones are doing; the calls of the first
    /// <paramref name="warmup"/> run at the same rate and are not counted.
    /// </summary>
    public static async Task<(RunResult Reads, RunResult Writes)> RateAsync(string label, Func<long, (Call Call, bool IsWrite)> callFor,
        double perSecond, TimeSpan warmup, TimeSpan duration)
    {
        var clock = Stopwatch.StartNew();
        var uncounted = (long)(perSecond * warmup.TotalSeconds);
        var total = uncounted + (long)(perSecond * duration.TotalSeconds);
        var reads = new List<double>();
        var writes = new List<double>();
        long readErrors = 0, writeErrors = 0;
        var pending = new List<Task>();
        var gate = new Lock();
        for (long n = 0; n < total; n++)
        {
            var due = TimeSpan.FromSeconds(n / perSecond);
            var wait = due - clock.Elapsed;
            if (wait > TimeSpan.Zero) await Task.Delay(wait);
            var (call, isWrite) = callFor(n);
            if (n < uncounted)
            {
                pending.Add(Task.Run(() => SendAsync(call)));
                continue;
            }
            pending.Add(Task.Run(async () =>
            {
                // Open loop: no send waits for a reply, so timing from the send hides no stall of the server,
                // and leaves out how late the generator's own timer woke (up to a millisecond or more under load).
                var sent = clock.Elapsed;
                var ok = await SendAsync(call);
                var ms = (clock.Elapsed - sent).TotalMilliseconds;
                lock (gate)
                {
                    (isWrite ? writes : reads).Add(ms);
                    if (!ok && isWrite) writeErrors++;
                    else if (!ok) readErrors++;
                }
            }));
        }
        await Task.WhenAll(pending);
        return (Result($"{label} reads", reads, readErrors, duration), Result($"{label} writes", writes, writeErrors, duration));
    }
}
