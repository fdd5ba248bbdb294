using Selvaren.BackendBench;

// The baseline server is this program started again in its own process.
if (args is ["--urls", var urls, "--data-dir", var dir, "--baseline-mode", var pool])
{
    await Baseline.RunAsync(urls, Environment.GetEnvironmentVariable("SELVAREN_POSTGRES") is { Length: > 0 } pg ? pg : null, dir,
        int.Parse(pool));
    return 0;
}
var options = Options.Parse(args);
if (options is null)
{
    Console.Error.WriteLine(Options.Usage);
    return 2;
}
// With the servers pinned, the load generator keeps to the other cores, or it takes theirs and the split measures it.
if (options.GeneratorCpus(Environment.ProcessorCount) is { } rest && Environment.GetEnvironmentVariable(Options.PinnedMark) is null)
    return await ServerProcess.RunPinnedAsync(rest, args);
var report = new Report();
report.Machine();
if (options.Stores is "sqlite" or "both")
{
    await using var sqlite = BenchStore.Sqlite();
    await new BenchRun(options, sqlite, report).RunAsync();
}
if (options.Stores is "postgres" or "both")
{
    if (options.Postgres is null)
        Console.WriteLine("PostgreSQL skipped: give --postgres CONNECTION (or SELVAREN_BENCH_PG).");
    else
    {
        await using var postgres = await BenchStore.PostgresAsync(options.Postgres);
        await new BenchRun(options, postgres, report).RunAsync();
    }
}
report.Summary();
report.Machine();
return 0;
