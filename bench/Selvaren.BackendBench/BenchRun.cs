using System.Text;

namespace Selvaren.BackendBench;

/// <summary>Every measurement on one store: the baseline and the backend under the same load, interleaved.</summary>
public sealed class BenchRun(Options o, BenchStore store, Report report)
{
    private List<BenchStore.User> _users = [];
    private TimeSpan Duration => TimeSpan.FromSeconds(o.Seconds);
    private TimeSpan Warmup => TimeSpan.FromSeconds(o.Warmup);

    public async Task RunAsync()
    {
        _users = await store.SeedAsync(o.Users, o.History);
        // Before the run's own servers start: a SQLite folder is served by one backend at a time.
        if (o.Against is { } earlier && o.Runs("against")) await AgainstAsync(earlier);
        await using var baseline = await ServerProcess.StartAsync(ServerProcess.SelfDll, ["--baseline-mode", $"{o.Pool}"], store, o.CpusFor(0));
        await using var backend = await ServerProcess.StartAsync(ServerProcess.BackendDll, o.BackendArgs, store, o.CpusFor(0));
        var bare = LoadGenerator.ClientFor(baseline.Address, o.Connections);
        var one = LoadGenerator.ClientFor(backend.Address, o.Connections);
        await WarmAsync(bare, one);

        if (o.Runs("ceiling")) report.Row(store.Kind, await Closed("bare Kestrel POST (ceiling)", w => Hello(bare)));
        for (var round = 1; round <= o.Rounds && o.Runs("read"); round++)
        {
            var (b, r) = await Paired($"read baseline r{round}", (w, n) => BaselineRead(bare, w, n),
                $"getpluvos r{round}", (w, n) => GetPluvos(one, w, n));
            report.Row(store.Kind, b);
            report.Row(store.Kind, r, b, "goal >= 0.70x");
        }
        for (var round = 1; round <= o.Rounds && o.Runs("routes"); round++)
        {
            // Each route beside a bare read of its own, so a slow spell of the machine falls on both.
            foreach (var route in ReadRoutes.All.Where(r => o.RunsRoute(r.Name)))
            {
                var (b, r) = await Paired($"read baseline r{round}", (w, n) => BaselineRead(bare, w, n),
                    $"{route.Name} r{round}", (w, n) => route.Call(one, UserFor(w, n)));
                report.Row(store.Kind, r, b, "goal >= 0.80x of its bare read");
            }
        }
        for (var round = 1; round <= o.Rounds && o.Runs("write"); round++)
        {
            var (b, r) = await Paired($"insert baseline r{round}", (w, n) => BaselineInsert(bare, w, n),
                $"setgetpluvos r{round}", (w, n) => SetGetPluvos(one, w, n));
            report.Row(store.Kind, b);
            report.Row(store.Kind, r, b, "goal >= 1.00x");
        }
        for (var round = 1; round <= o.Rounds && o.Runs("history"); round++)
        {
            // One connection each, so the figure is the cost of one read, not of queueing; both in the same window.
            var (light, heavy) = await LoadGenerator.PairAsync($"getpluvos 1 entry r{round}", () => Totals(one, _users[1]),
                $"getpluvos {o.History + 1} entries r{round}", () => Totals(one, _users[0]), Warmup, Duration);
            report.Row(store.Kind, light);
            report.Row(store.Kind, heavy, null, $"p50 {heavy.P(0.5) / light.P(0.5):0.00}x of 1 entry, goal <= 1.20x");
            report.Ratio(store.Kind, $"getpluvos p50 {o.History + 1} ÷ 1 entry r{round}", heavy.P(0.5) / light.P(0.5));
        }
        for (var round = 1; round <= o.Rounds && o.Runs("growth"); round++)
        {
            foreach (var g in ReadRoutes.Growing.Where(g => o.RunsRoute(g.Name)))
                await GrowthAsync($"{g.Name} {g.Rows} r{round}", () => g.Call(one, _users[1]), () => g.Call(one, _users[0]));
            foreach (var (name, script) in ReadRoutes.FilmGrowing.Where(f => o.RunsRoute(f.Name)))
                await GrowthAsync($"{name} {RouteSeed.HeavyVotes:N0} vs {RouteSeed.LightVotes} votes r{round}",
                    () => ReadRoutes.Film(one, _users[1], script, RouteSeed.LightFilm),
                    () => ReadRoutes.Film(one, _users[1], script, RouteSeed.HeavyFilm));
        }
        for (var round = 1; round <= o.Rounds && o.Runs("mixed"); round++)
        {
            // The same schedule against the bare endpoint: how late the generator itself sends and hears back.
            var (floor, _) = await LoadGenerator.RateAsync($"{o.Rate}/s bare POST r{round}", _ => (Hello(bare), false),
                o.Rate, Warmup, Duration);
            report.Row(store.Kind, floor, null, "the generator's own floor");
        }
        for (var round = 1; round <= o.Rounds && o.Runs("mixed"); round++)
        {
            var (reads, writes) = await LoadGenerator.RateAsync($"{o.Rate}/s mixed r{round}",
                n => n % 2 == 0 ? (GetPluvos(one, 0, n), false) : (SetGetPluvos(one, 0, n), true), o.Rate, Warmup, Duration);
            report.Row(store.Kind, reads);
            report.Row(store.Kind, writes, null, "goal p99 <= 5 ms, max <= 50 ms");
        }
        if (store.Postgres is not null && o.Runs("two")) await TwoInstancesAsync(backend, bare, one);
        var (code, output) = await ServerProcess.RunBackendCommandAsync(store, "--check-totals");
        Report.Line($"{store.Kind,-10} --check-totals exit {code}: {output.Split('\n').Last()}");
    }

    private async Task TwoInstancesAsync(ServerProcess first, HttpClient bare, HttpClient one)
    {
        await using var second = await ServerProcess.StartAsync(ServerProcess.BackendDll, o.BackendArgs, store, o.CpusFor(1));
        var two = LoadGenerator.ClientFor(second.Address, o.Connections);
        await WarmAsync(bare, two);
        // What the instances themselves use: well below their cores, something outside them is the limit.
        TimeSpan Instances() => first.Cpu + second.Cpu;
        for (var round = 1; round <= o.Rounds; round++)
        {
            var (single, pair) = await Paired($"signed-in reads 1 instance r{round}", (w, n) => AnyRead(one, w, n),
                $"signed-in reads 2 instances r{round}", (w, n) => AnyRead(w % 2 == 0 ? one : two, w, n), Instances);
            report.Row(store.Kind, single);
            report.Row(store.Kind, pair, single, "goal >= 1.60x, 0 errors");
        }
        for (var round = 1; round <= o.Rounds; round++)
        {
            var (single, pair) = await Paired($"setgetpluvos 1 instance r{round}", (w, n) => SetGetPluvos(one, w, n),
                $"setgetpluvos 2 instances r{round}", (w, n) => SetGetPluvos(w % 2 == 0 ? one : two, w, n), Instances);
            report.Row(store.Kind, single);
            report.Row(store.Kind, pair, single, "goal >= 1.00x, 0 errors");
        }
    }

    /// <summary>
    /// Each read route on an earlier build and on this one by turns, on the same store and cores: what a change
    /// did, without the spread between runs that the ratios to the bare read carry.
    /// </summary>
    private async Task AgainstAsync(string earlierDll)
    {
        // The earlier build serves a copy of the same folder, as one SQLite folder has one backend.
        var copy = store with { DataDir = store.DataDir + "-earlier" };
        Directory.CreateDirectory(copy.DataDir);
        foreach (var file in Directory.GetFiles(store.DataDir))
            File.Copy(file, Path.Combine(copy.DataDir, Path.GetFileName(file)), overwrite: true);
        var earlier = await ServerProcess.StartAsync(earlierDll, o.BackendArgs, copy, o.CpusFor(0));
        try
        {
            await AgainstAsync(earlier);
        }
        finally
        {
            await earlier.DisposeAsync();
            Directory.Delete(copy.DataDir, recursive: true);
        }
    }

    private async Task AgainstAsync(ServerProcess earlier)
    {
        await using var current = await ServerProcess.StartAsync(ServerProcess.BackendDll, o.BackendArgs, store, o.CpusFor(0));
        var before = LoadGenerator.ClientFor(earlier.Address, o.Connections);
        var after = LoadGenerator.ClientFor(current.Address, o.Connections);
        foreach (var c in new[] { before, after })
            await LoadGenerator.ClosedAsync("warm-up", (w, n) => AnyRead(c, w, n), o.Connections, TimeSpan.Zero, Warmup);
        if (LoadGenerator.TakeFailures() is { Length: > 0 } failures) Report.Line($"{store.Kind,-10} warm-up failed: {failures}");
        for (var round = 1; round <= o.Rounds; round++)
            foreach (var route in ReadRoutes.All.Where(r => o.RunsRoute(r.Name)))
            {
                var (b, a) = await Paired($"{route.Name} earlier build r{round}", (w, n) => route.Call(before, UserFor(w, n)),
                    $"{route.Name} this build r{round}", (w, n) => route.Call(after, UserFor(w, n)));
                report.Row(store.Kind, a, b, "this build ÷ the earlier one");
            }
    }

    /// <summary>One call for a light and a heavy user by turns on one connection: the p50 ratio.</summary>
    private async Task GrowthAsync(string label, Func<Call> light, Func<Call> heavy)
    {
        var (l, h) = await LoadGenerator.AlternateAsync(label + " light", light, label, heavy, Warmup, Duration);
        var ratio = h.P(0.5) / l.P(0.5);
        report.Row(store.Kind, h, null, $"p50 {ratio:0.00}x of the light one ({l.P(0.5):0.000} ms), goal <= 1.20x for one figure");
        report.Ratio(store.Kind, "p50 growth " + label, ratio);
    }

    /// <summary>
    /// A service is measured as it runs, warm: each route is driven once before any figure is taken, so no
    /// first round pays for compiling the code paths it happens to meet first.
    /// </summary>
    private async Task WarmAsync(HttpClient bare, HttpClient backend)
    {
        foreach (var call in new Func<int, long, Call>[]
                 {
                     (w, n) => BaselineRead(bare, w, n), (w, n) => BaselineInsert(bare, w, n),
                     (w, n) => GetPluvos(backend, w, n), (w, n) => SetGetPluvos(backend, w, n),
                     (w, n) => AnyRead(backend, w, n),
                 })
            await LoadGenerator.ClosedAsync("warm-up", call, o.Connections, TimeSpan.Zero, Warmup);
        if (LoadGenerator.TakeFailures() is { Length: > 0 } failures) Report.Line($"{store.Kind,-10} warm-up failed: {failures}");
    }

    private Task<RunResult> Closed(string label, Func<int, Call> call) => Closed(label, (w, _) => call(w));

    /// <summary>
    /// On PostgreSQL each closed-loop run starts right after a checkpoint, so no run happens to meet one the server
    /// started on its own (whose page images in the log slow whichever side it falls on); a run that met one anyway
    /// says so.
    /// </summary>
    private async Task<RunResult> Closed(string label, Func<int, long, Call> call)
    {
        var before = await store.CheckpointAsync();
        var result = await LoadGenerator.ClosedAsync(label, call, o.Connections, Warmup, Duration);
        return before is { } b && await store.CheckpointsAsync() != b ? result with { MetCheckpoint = true } : result;
    }

    /// <summary>
    /// Two closed loops measured by turns in half-second slices over the same window (see
    /// <see cref="LoadGenerator.InterleavedAsync"/>), after a checkpoint as <see cref="Closed(string, Func{int, long, Call})"/>.
    /// </summary>
    private async Task<(RunResult A, RunResult B)> Paired(string labelA, Func<int, long, Call> a, string labelB,
        Func<int, long, Call> b, Func<TimeSpan>? serverCpu = null)
    {
        var before = await store.CheckpointAsync();
        var (x, y) = await LoadGenerator.InterleavedAsync(labelA, a, labelB, b, o.Connections, Warmup, Duration,
            Math.Max(1, o.Seconds * 2), serverCpu);
        return before is { } c && await store.CheckpointsAsync() != c
            ? (x with { MetCheckpoint = true }, y with { MetCheckpoint = true })
            : (x, y);
    }

    /// <summary>Every signed-in read route in turn, each worker on its own user.</summary>
    private Call AnyRead(HttpClient c, int w, long n) => ReadRoutes.All[(int)((w + n) % ReadRoutes.All.Length)].Call(c, UserFor(w, n));

    // Each connection keeps to its own users, so two connections seldom write for the same user at once.
    private BenchStore.User UserFor(int worker, long n) =>
        _users[1 + (int)((worker + n * o.Connections) % (_users.Count - 1))];

    private static byte[] Form(params (string, string)[] fields) => Encoding.UTF8.GetBytes(string.Join("&",
        fields.Select(f => Uri.EscapeDataString(f.Item1) + "=" + Uri.EscapeDataString(f.Item2))));

    private static Call Hello(HttpClient c) => new(c, "/hello", [], null);

    private Call BaselineRead(HttpClient c, int w, long n) => new(c, "/read", Form(("userid", $"{UserFor(w, n).Id}")), null);

    private Call BaselineInsert(HttpClient c, int w, long n) =>
        new(c, "/insert", Form(("userid", $"{UserFor(w, n).Id}"), ("pluvosValue", "1")), null);

    private Call GetPluvos(HttpClient c, int w, long n) => Totals(c, UserFor(w, n));

    private static Call Totals(HttpClient c, BenchStore.User u) =>
        new(c, "/php_scripts/getpluvos.php", Form(("userid", $"{u.Id}")), u.Token);

    private Call SetGetPluvos(HttpClient c, int w, long n)
    {
        var u = UserFor(w, n);
        return new(c, "/php_scripts/setgetpluvos.php", Form(("pluvoType", "Bought"), ("pluvosValue", "1"),
            ("description", "Bench"), ("userid", $"{u.Id}")), u.Token);
    }
}
