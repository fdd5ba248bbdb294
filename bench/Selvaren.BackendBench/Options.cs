using System.Globalization;

namespace Selvaren.BackendBench;

public sealed class Options
{
    public string Stores { get; private set; } = "both";
    public string? Postgres { get; private set; } = Environment.GetEnvironmentVariable("SELVAREN_BENCH_PG")
                                                  ?? Environment.GetEnvironmentVariable("SELVAREN_TEST_PG");
    public int Seconds { get; private set; } = 5;
    public int Warmup { get; private set; } = 2;
    public int Connections { get; private set; } = 64;
    public int Rounds { get; private set; } = 2;
    public int Users { get; private set; } = 256;
    public int History { get; private set; } = 100_000;
    public int Rate { get; private set; } = 200;
    public int? CpusPerInstance { get; private set; }
    /// <summary>PostgreSQL pool of each server process; the server is shared, so 3 x this must fit beside its other clients.</summary>
    public int Pool { get; private set; } = 16;
    /// <summary>PostgreSQL write batches in flight per backend instance; the backend's own default when not given.</summary>
    public int? WriteBatches { get; private set; }
    /// <summary>Posts one such batch takes at most; the backend's own default when not given.</summary>
    public int? BatchSize { get; private set; }
    /// <summary>The measures to run; all of them unless --only names some.</summary>
    public HashSet<string> Measures { get; private set; } = [.. AllMeasures];
    /// <summary>Words a read route's name must contain to be run by routes and growth; every route when empty.</summary>
    public string[] RouteWords { get; private set; } = [];
    /// <summary>Another build's Selvaren.Backend.dll: "against" runs each read route on it and on this build by turns.</summary>
    public string? Against { get; private set; }

    public static readonly string[] AllMeasures = ["ceiling", "read", "routes", "write", "history", "growth", "mixed", "two", "against"];

    public const string Usage =
        "usage: Selvaren.BackendBench [--store sqlite|postgres|both] [--postgres CONNECTION] [--seconds 5] [--warmup 2]\n" +
        "         [--connections 64] [--rounds 2] [--users 256] [--history 100000] [--rate 200] [--pool 16]\n" +
        "         [--write-batches N] [--batch-size N] [--cpus-per-instance N] [--only ceiling,read,routes,write,history,growth,mixed,two,against]\n" +
        "         [--routes WORD,...] (only the read routes whose name holds one of the words)\n" +
        "         [--against OTHER/Selvaren.Backend.dll] (with --only against: each read route on that build and on this one)";

    public static Options? Parse(string[] args)
    {
        var o = new Options();
        var only = false;
        for (var i = 0; i < args.Length; i += 2)
        {
            if (i + 1 >= args.Length) return null;
            var v = args[i + 1];
            int N() => int.Parse(v, NumberStyles.None, CultureInfo.InvariantCulture);
            switch (args[i])
            {
                case "--store" when v is "sqlite" or "postgres" or "both": o.Stores = v; break;
                case "--postgres": o.Postgres = v; break;
                case "--seconds": o.Seconds = N(); break;
                case "--warmup": o.Warmup = N(); break;
                case "--connections": o.Connections = N(); break;
                case "--rounds": o.Rounds = N(); break;
                case "--users": o.Users = N(); break;
                case "--history": o.History = N(); break;
                case "--rate": o.Rate = N(); break;
                case "--cpus-per-instance": o.CpusPerInstance = N(); break;
                case "--pool": o.Pool = N(); break;
                case "--write-batches": o.WriteBatches = N(); break;
                case "--batch-size": o.BatchSize = N(); break;
                case "--routes": o.RouteWords = v.Split(','); break;
                case "--against" when File.Exists(v): o.Against = Path.GetFullPath(v); break;
                case "--only" when v.Split(',') is var names && names.All(AllMeasures.Contains): o.Measures = [.. names]; only = true; break;
                default: return null;
            }
        }
        // Measured only when asked for, as it needs a second build: asked for without one is a usage error.
        if (o.Against is null && only && o.Measures.Contains("against")) return null;
        if (o.Against is null) o.Measures.Remove("against");
        return o;
    }

    /// <summary>The arguments every backend instance of the run starts with.</summary>
    public string[] BackendArgs =>
    [
        "--postgres-pool", $"{Pool}",
        .. WriteBatches is { } n ? new[] { "--postgres-write-batches", $"{n}" } : [],
        .. BatchSize is { } size ? new[] { "--postgres-write-batch-size", $"{size}" } : [],
    ];

    public bool Runs(string measure) => Measures.Contains(measure);

    /// <summary>Set in the environment of a bench already started on the generator's own cores.</summary>
    public const string PinnedMark = "SELVAREN_BENCH_PINNED";

    /// <summary>The cores no instance is pinned to, for the load generator; null when nothing is pinned or none is left.</summary>
    public string? GeneratorCpus(int cores) =>
        CpusPerInstance is { } n && 2 * n < cores ? $"{2 * n}-{cores - 1}" : null;

    public bool RunsRoute(string name) => RouteWords.Length == 0 || RouteWords.Any(name.Contains);

    /// <summary>The cores instance <paramref name="k"/> is pinned to, or null to leave it unpinned.</summary>
    public string? CpusFor(int k) => CpusPerInstance is { } n ? $"{k * n}-{k * n + n - 1}" : null;
}
