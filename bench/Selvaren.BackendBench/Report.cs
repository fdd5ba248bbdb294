using System.Globalization;

namespace Selvaren.BackendBench;

/// <summary>Prints each measurement as one aligned row, with its ratio to the baseline it was paired with.</summary>
public sealed class Report
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public Report() =>
        Console.WriteLine($"{"store",-10} {"measure",-34} {"req/s",9} {"p50 ms",8} {"p99 ms",8} {"max ms",8} {"errors",7}  ratio");

    // Each measure's ratios over its rounds, by store and measure (the label without its round).
    private readonly Dictionary<string, List<double>> _ratios = [];

    /// <summary>Keeps one round's ratio of a measure for the summary.</summary>
    public void Ratio(string store, string label, double ratio)
    {
        var key = $"{store,-10} {System.Text.RegularExpressions.Regex.Replace(label, @" r\d+$", "")}";
        if (!_ratios.TryGetValue(key, out var list)) _ratios[key] = list = [];
        list.Add(ratio);
    }

    /// <summary>Min, median and max of every measure's ratio over its interleaved rounds.</summary>
    public void Summary()
    {
        if (_ratios.Count == 0) return;
        Console.WriteLine($"{"ratios over rounds",-45} {"min",6} {"median",7} {"max",6}  rounds");
        foreach (var (key, list) in _ratios)
        {
            var sorted = list.Order().ToArray();
            var median = sorted.Length % 2 == 1 ? sorted[sorted.Length / 2]
                : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
            Console.WriteLine(string.Format(Inv, "{0,-45} {1,5:0.00}x {2,6:0.00}x {3,5:0.00}x  {4}", key, sorted[0], median,
                sorted[^1], sorted.Length));
        }
    }

    public void Row(string store, RunResult r, RunResult? against = null, string? note = null)
    {
        if (against is not null) Ratio(store, r.Label, r.PerSecond / against.PerSecond);
        var failures = LoadGenerator.TakeFailures();
        var notes = new List<string>();
        if (note is not null) notes.Add(note);
        if (failures.Length > 0) notes.Add("failed: " + failures);
        if (r.MetCheckpoint || against?.MetCheckpoint == true) notes.Add("a server checkpoint ran during this pair");
        if (r.BusyCores is { } busy) notes.Add(string.Format(Inv, "backend instances busy {0:0.00} cores", busy));
        var ratio = against is null ? "" : (r.PerSecond / against.PerSecond).ToString("0.00", Inv) + "x";
        Console.WriteLine(string.Format(Inv, "{0,-10} {1,-34} {2,9:0} {3,8:0.00} {4,8:0.00} {5,8:0.0} {6,7}  {7}{8}",
            store, r.Label, r.PerSecond, r.P(0.50), r.P(0.99), r.Max, r.Errors, ratio, notes.Count == 0 ? "" : "  " + string.Join("; ", notes)));
    }

    public static void Line(string text) => Console.WriteLine(text);

    /// <summary>How busy the machine was: the run shares it with others, so figures are ratios measured side by side.</summary>
    public void Machine()
    {
        var load = File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Trim() : "unknown";
        Console.WriteLine($"machine: {Environment.ProcessorCount} cores, load average {load}");
    }
}
