using System.Collections.Concurrent;

namespace Selvaren.Backend.Security;

/// <summary>
/// Logons for one user name are taken one at a time in this process, so a name's delay holds for a burst in
/// flight as it does for later tries: a hundred parallel guesses wait one after another, not side by side.
/// </summary>
public sealed class LogonQueue
{
    private sealed class Lane
    {
        public readonly SemaphoreSlim Turn = new(1, 1);
        public int Holders;
    }

    private readonly ConcurrentDictionary<string, Lane> _lanes = new(StringComparer.Ordinal);

    /// <summary>Waits for this name's turn; null when <paramref name="maxWaiting"/> tries already wait for it.</summary>
    public async Task<IDisposable?> EnterAsync(string name, int maxWaiting, CancellationToken ct)
    {
        Lane lane;
        while (true)
        {
            lane = _lanes.GetOrAdd(name, _ => new Lane());
            var holders = Volatile.Read(ref lane.Holders);
            if (holders > maxWaiting) return null;
            // A lane being removed (holders went to -1) is not joined; a fresh one is made.
            if (holders >= 0 && Interlocked.CompareExchange(ref lane.Holders, holders + 1, holders) == holders) break;
        }
        try
        {
            await lane.Turn.WaitAsync(ct);
        }
        catch
        {
            Leave(name, lane);
            throw;
        }
        return new Held(this, name, lane);
    }

    private void Leave(string name, Lane lane)
    {
        // The last one out removes the lane, so names tried once leave nothing behind.
        if (Interlocked.Decrement(ref lane.Holders) == 0 && Interlocked.CompareExchange(ref lane.Holders, -1, 0) == 0)
            _lanes.TryRemove(KeyValuePair.Create(name, lane));
    }

    private sealed class Held(LogonQueue queue, string name, Lane lane) : IDisposable
    {
        private int _done;

        public void Dispose()
        {
            if (Interlocked.Exchange(ref _done, 1) == 1) return;
            lane.Turn.Release();
            queue.Leave(name, lane);
        }
    }
}
