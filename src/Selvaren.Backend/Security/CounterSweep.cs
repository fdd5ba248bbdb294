using Selvaren.Backend.Storage;

namespace Selvaren.Backend.Security;

/// <summary>
/// Removes attempt counters whose minute no limit reads any more (a count reads its own minute and the one
/// before), once a minute on the backend's clock and a bounded batch at a time, so a name tried once leaves
/// nothing behind and no sweep holds the writer long.
/// </summary>
public sealed class CounterSweep(Store store, TimeProvider time, ILogger<CounterSweep> log) : BackgroundService
{
    public const int BatchRows = 500;
    public const int MaxBatches = 20;
    private const long WindowMs = 60_000;
    private static readonly TimeSpan Every = TimeSpan.FromMinutes(1);

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        using var timer = new PeriodicTimer(Every, time);
        try
        {
            await SweepEachMinuteAsync(timer, stoppingToken);
        }
        catch (OperationCanceledException) when (stoppingToken.IsCancellationRequested)
        {
            // A host disposed without being stopped first cancels this too; that is an end, not a fault.
        }
    }

    private async Task SweepEachMinuteAsync(PeriodicTimer timer, CancellationToken stoppingToken)
    {
        do
        {
            try
            {
                await SweepAsync(stoppingToken);
            }
            catch (Exception e) when (e is System.Data.Common.DbException or InvalidOperationException or ObjectDisposedException
                                          && !stoppingToken.IsCancellationRequested)
            {
                // The next minute tries again; a sweep that failed loses nothing.
                log.LogWarning("Attempt counters were not swept: {Error}", e.GetType().Name);
            }
        } while (await timer.WaitForNextTickAsync(stoppingToken));
    }

    /// <summary>Counters removed: at most <see cref="MaxBatches"/> batches of <see cref="BatchRows"/>, each its own write.</summary>
    public async Task<int> SweepAsync(CancellationToken ct = default)
    {
        var before = time.GetUtcNow().ToUnixTimeMilliseconds() / WindowMs * WindowMs - WindowMs;
        var removed = 0;
        for (var batch = 0; batch < MaxBatches; batch++)
        {
            var rows = await store.WriteAsync(sql => sql.ExecAsync(
                $"""
                DELETE FROM attempt_counters WHERE (bucket, window_start) IN (
                    SELECT bucket, window_start FROM attempt_counters WHERE window_start < @before
                    ORDER BY window_start {Sql.Limit("rows")})
                """, ("before", before), ("rows", BatchRows)), ct);
            removed += rows;
            if (rows < BatchRows) break;
        }
        return removed;
    }
}
