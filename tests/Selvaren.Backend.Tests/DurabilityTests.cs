/*
 * Kills a backend process in the middle of many writes and checks that each write it confirmed is
 * still there. One process takes the writes and is killed, then a second one is started on the
 * same settings, and so on the same store, to be asked about them. The writers share two bags, for
 * confirmed descriptions and refused statuses, and a counter of writes sent.
 */
using System.Collections.Concurrent;
using Selvaren.Backend.Tests.Support;

namespace Selvaren.Backend.Tests;

public class DurabilityTests
{
    public static TheoryData<StoreKind> Stores_ => Stores.All;

    [SkippableTheory, MemberData(nameof(Stores_))]
    public async Task No_acknowledged_entry_is_lost_when_the_backend_is_killed_during_writes(StoreKind kind)
    {
        await using var backend = await BackendFactory.StartAsync(kind);
        using var killed = await BackendProcess.StartAsync(backend.Settings);
        // Registered by the process, on the real clock, so its session is live there.
        var user = await killed.RegisterAsync("survivor");
        var refused = new ConcurrentBag<int>();

        var acknowledged = new ConcurrentBag<string>();
        var sent = 0;
        using var stop = new CancellationTokenSource();
        async Task WriterAsync()
        {
            while (!stop.IsCancellationRequested)
            {
                // The number is unique across the writers, so each write is an entry of its own.
                // It is counted before sending, which makes sent an upper limit on what can be
                // stored.
                var description = $"K{Interlocked.Increment(ref sent)}";
                try
                {
                    using var reply = await killed.SendAsync("setgetpluvos.php", user.Token,
                        Forms.SetGet("Earnt", 1, description, user), stop.Token);
                    // Noted only once a success has come back. A write cut off by the kill lands
                    // in neither bag, since nobody knows whether it was stored.
                    if (reply.IsSuccessStatusCode) acknowledged.Add(description);
                    else refused.Add((int)reply.StatusCode);
                }
                catch (Exception e) when (e is HttpRequestException or OperationCanceledException) { }
            }
        }
        // Sixteen writers without a pause keep requests under way, so the kill is likely to land
        // in the middle of some.
        var writers = Enumerable.Range(0, 16).Select(_ => Task.Run(WriterAsync)).ToList();
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (acknowledged.Count < 150 && waited.Elapsed < TimeSpan.FromSeconds(60)) await Task.Delay(5);
        // The process is killed before the writers are told to stop. The other way round, the
        // writes could drain first and the kill would hit an idle process.
        killed.Kill();
        stop.Cancel();
        await Task.WhenAll(writers);
        Assert.Empty(refused);
        Assert.True(acknowledged.Count >= 150, $"only {acknowledged.Count} writes were acknowledged");

        // A new process on the same store finds every acknowledged entry, and totals that count them.
        using var restarted = await BackendProcess.StartAsync(backend.Settings);
        foreach (var description in acknowledged)
        {
            var paid = await restarted.PostJsonAsync("paidout.php", user.Token,
                ("userid", user.IdText), ("description", description));
            Assert.Equal("1", paid.GetProperty("Paid").GetString());
        }
        var totals = await restarted.PostJsonAsync("getpluvos.php", user.Token, ("userid", user.IdText));
        // Each entry is worth 1, so Earnt counts entries. It may exceed the confirmed number,
        // because a write can be stored and lose its answer to the kill, but it cannot exceed the
        // number sent.
        Assert.InRange(totals.GetProperty("Earnt").GetInt64(), acknowledged.Count, sent);
    }
}
