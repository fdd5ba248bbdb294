/*
 * Runs the kill test from the controlling side. Lanes work in parallel, each on its own folder,
 * and share one kill counter, the fault queue and the totals. A lane repeats the same steps: start
 * a worker on the folder, kill it after a random delay, count the temporary files left, then have
 * Invariants check the contents. The folder and its last seen version carry over from one kill to
 * the next, so the checks also cover recovery by the following start.
 */
using System.Collections.Concurrent;
using System.Diagnostics;

namespace Selvaren.Crash;

/// <summary>
/// Starts workers on their own data folders, kills each at a random moment, and checks the folder after
/// every kill. Exit code 0 only when no kill left a broken store, a torn file or a half-written state.
/// </summary>
internal static class Controller
{
    public static int Run(string[] args)
    {
        var kills = Option(args, "--kills", 500);
        // A quarter of the processors, held between 1 and 4: 2 processors give 0, raised to 1, and
        // 32 give 8, cut to 4.
        var parallel = Option(args, "--parallel", Math.Max(1, Math.Min(4, Environment.ProcessorCount / 4)));
        var maxDelayMs = Option(args, "--max-delay-ms", 700);
        var seed = Option(args, "--seed", Environment.TickCount);
        var root = Path.Combine(Path.GetTempPath(), "selvaren-crash-" + Guid.NewGuid().ToString("N"));
        Console.WriteLine($"{kills} kills, {parallel} at a time, up to {maxDelayMs} ms after start, seed {seed}");

        var phases = new ConcurrentDictionary<string, int>();
        var problems = new ConcurrentQueue<string>();
        var swept = 0;
        var orphans = 0;
        var done = 0;
        var clock = Stopwatch.StartNew();
        Parallel.For(0, parallel, new ParallelOptions { MaxDegreeOfParallelism = parallel }, lane =>
        {
            // Each lane draws from its own generator, since Random is not thread-safe. The same
            // seed repeats a lane's delays, though not the exact point at which a kill lands.
            var random = new Random(seed + lane);
            var dir = Path.Combine(root, "lane" + lane);
            long version = 0;
            var left = 0;
            // Taking a number before each kill shares the total among the lanes without dividing
            // it up front: with 500 kills, the lane that draws 501 stops.
            while (Interlocked.Increment(ref done) <= kills)
            {
                var (phase, sweptNow) = KillOnce(dir, random.Next(maxDelayMs + 1));
                // The start sweeps exactly what the previous kill left.
                if (sweptNow != left) problems.Enqueue($"{dir}: a start removed {sweptNow} of {left} temporary files");
                phases.AddOrUpdate(phase, 1, (_, n) => n + 1);
                Interlocked.Add(ref swept, sweptNow);
                // Counted while no worker is running on the folder, so the number can be compared
                // with what the next start reports as removed.
                left = Invariants.StaleTemps(dir);
                Interlocked.Add(ref orphans, left);
                foreach (var problem in Invariants.Check(dir, ref version)) problems.Enqueue($"{dir} after a kill in '{phase}': {problem}");
            }
            // One more start, outside the kill count, sweeps what the lane's last counted kill
            // left behind; without it those files would never be compared.
            var (_, last) = KillOnce(dir, 0);
            if (last != left) problems.Enqueue($"{dir}: the last start removed {last} of {left} temporary files");
            Interlocked.Add(ref swept, last);
        });

        Console.WriteLine($"killed {kills} times in {clock.Elapsed.TotalSeconds:F0} s: "
            + string.Join(", ", phases.OrderBy(p => p.Key).Select(p => $"{p.Value} in {p.Key}")));
        Console.WriteLine($"temporary files left by kills: {orphans}, removed by the next start: {swept}");
        foreach (var problem in problems.Take(20)) Console.WriteLine("FAULT " + problem);
        Console.WriteLine(problems.IsEmpty ? "0 faults: every store passed integrity_check, every file held old or new content, no state half-written"
            : $"{problems.Count} faults");
        if (problems.IsEmpty) Directory.Delete(root, recursive: true);
        else Console.WriteLine("data folders kept in " + root);
        return problems.IsEmpty ? 0 : 1;
    }

    /// <summary>Starts a worker, waits until it is running, lets it work for the delay, kills it; returns the phase it was in.</summary>
    private static (string Phase, int Swept) KillOnce(string dir, int delayMs)
    {
        // The worker is this same assembly started again with "--worker", so it is a separate
        // process that can be killed without taking the controller down.
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(typeof(Controller).Assembly.Location);
        info.ArgumentList.Add("--worker");
        info.ArgumentList.Add(dir);
        using var worker = Process.Start(info)!;
        var phase = "startup";
        var swept = 0;
        var ready = new ManualResetEventSlim();
        // Runs on another thread, hence the event and the volatile phase. "ready 3" sets the swept
        // count to 3 and releases the wait; other lines are taken as the name of the phase just
        // entered.
        worker.OutputDataReceived += (_, line) =>
        {
            if (line.Data is null) return;
            if (line.Data.StartsWith("ready ", StringComparison.Ordinal))
            {
                swept = int.Parse(line.Data[6..]);
                ready.Set();
            }
            else Volatile.Write(ref phase, line.Data);
        };
        worker.ErrorDataReceived += (_, line) => { if (line.Data is not null) Console.Error.WriteLine("worker: " + line.Data); };
        worker.BeginOutputReadLine();
        worker.BeginErrorReadLine();
        if (!ready.Wait(TimeSpan.FromSeconds(60)) && worker.HasExited) throw new InvalidOperationException("a worker ended before it was ready");
        Thread.Sleep(delayMs);
        // Read before the kill, so it names the last phase announced while the worker was still
        // alive.
        var at = Volatile.Read(ref phase);
        worker.Kill(entireProcessTree: true);
        // The folder may be inspected only once the process is gone; otherwise files could still
        // change under the checks.
        worker.WaitForExit();
        return (at, swept);
    }

    private static int Option(string[] args, string name, int fallback)
    {
        var at = Array.IndexOf(args, name);
        // A missing name, a name with no value after it and a value that is no integer all give
        // the fallback.
        return at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], out var value) ? value : fallback;
    }
}
