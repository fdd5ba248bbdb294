using Selvaren.Backend.Features.Accounts;
using Selvaren.Backend.Http;
using Selvaren.Backend.Storage;

namespace Selvaren.Backend.Security;

/// <summary>
/// Counts attempts in one-minute windows per user name, per address, or per both; a name's logons over the
/// last 60 seconds, sliding. The counters live in the store, so every instance behind a balancer sees the same
/// counts.
/// </summary>
public sealed class AttemptLimiter(Store store, TimeProvider time, BackendSettings settings, LogonQueue queue)
{
    private const long WindowMs = 60_000;
    // An address the name logged on from within this time is the owner's own and never waits behind strangers.
    private static readonly long KnownForMs = (long)TimeSpan.FromDays(180).TotalMilliseconds;

    private long Window => time.GetUtcNow().ToUnixTimeMilliseconds() / WindowMs * WindowMs;

    /// <summary>Counts this attempt; throws 429 when either count is past its limit.</summary>
    public async Task CountAsync(string action, string userName, string address)
    {
        var byName = await HitAsync($"{action}:name:{NameFolding.Key(userName)}");
        var byAddress = await HitAsync($"{action}:addr:{address}");
        if (byName > settings.AttemptsPerNamePerMinute || byAddress > settings.AttemptsPerAddressPerMinute)
            throw HttpFault.TooManyAttempts();
    }

    /// <summary>Counts one attempt from <paramref name="address"/>; throws 429 past <paramref name="perMinute"/>.</summary>
    public async Task CountAddressAsync(string action, string address, int perMinute)
    {
        if (await HitAsync($"{action}:addr:{address}") > perMinute) throw HttpFault.TooManyAttempts();
    }

    /// <summary>
    /// Before a logon: refuses an address that tried this name or too many names too often. Any other address
    /// waits for the name's turn, one logon at a time, and then longer the more this name was tried from
    /// everywhere in the last minute, so parallel guesses are slowed as much as serial ones. The owner's own
    /// address (one the name logged on from before) neither queues nor waits, so strangers never lock them out.
    /// A try that carries a live session of the named account (<paramref name="ownSession"/>) takes its turn
    /// in a lane of its own, slowed only by that lane's tries: strangers cannot take its places, and only
    /// someone already signed in to the account gets into it.
    /// Counted before the password is checked; the caller holds the turn until it has checked it.
    /// </summary>
    public async Task<IDisposable> BeforeLogonAsync(string userName, string address, bool ownSession, CancellationToken ct)
    {
        var key = NameFolding.Key(userName);
        var byAddress = await HitAsync($"login:addr:{address}");
        var byPair = await HitAsync($"login:pair:{address}:{key}");
        if (byAddress > settings.AttemptsPerAddressPerMinute || byPair > settings.AttemptsPerNamePerMinute)
            throw HttpFault.TooManyAttempts();
        if (await KnownAsync(key, address)) return NoTurn.Instance;
        var lane = (ownSession ? "owner:" : "name:") + key;
        var tried = await SlidingHitAsync($"login:{lane}");
        var turn = await queue.EnterAsync(lane, settings.MaxLogonsWaitingPerName, ct) ?? throw HttpFault.TooManyAttempts();
        try
        {
            var beyond = tried - settings.AttemptsPerNamePerMinute;
            if (beyond > 0)
            {
                var wait = settings.LogonDelayStep * Math.Min(beyond, 1_000);
                await Task.Delay(wait < settings.MaxLogonDelay ? wait : settings.MaxLogonDelay, time, ct);
            }
            return turn;
        }
        catch
        {
            turn.Dispose();
            throw;
        }
    }

    /// <summary>Remembers the address as the owner's own after a logon, registration or reset that succeeded.</summary>
    public Task RememberAsync(string userName, string address) => store.WriteAsync(sql => sql.ExecAsync(
        """
        INSERT INTO logon_addresses (name_key, address, last_at) VALUES (@key, @address, @at)
        ON CONFLICT (name_key, address) DO UPDATE SET last_at = excluded.last_at
        """,
        ("key", NameFolding.Key(userName)), ("address", address), ("at", time.GetUtcNow().ToUnixTimeMilliseconds())));

    private async Task<bool> KnownAsync(string key, string address) =>
        await store.ReadAsync(sql => sql.ScalarAsync(
            "SELECT last_at FROM logon_addresses WHERE name_key = @key AND address = @address",
            ("key", key), ("address", address))) is { } at
        && Convert.ToInt64(at) > time.GetUtcNow().ToUnixTimeMilliseconds() - KnownForMs;

    /// <summary>
    /// This minute's hits plus the part of the last minute's still inside the 60 seconds before now, so the count
    /// does not fall back to nothing when a minute turns.
    /// </summary>
    private Task<long> SlidingHitAsync(string bucket) => store.WriteAsync(async sql =>
    {
        var now = time.GetUtcNow().ToUnixTimeMilliseconds();
        var window = now / WindowMs * WindowMs;
        await sql.ExecAsync("DELETE FROM attempt_counters WHERE bucket = @bucket AND window_start < @previous",
            ("bucket", bucket), ("previous", window - WindowMs));
        var hits = Convert.ToInt64(await sql.ScalarAsync(
            """
            INSERT INTO attempt_counters (bucket, window_start, hits) VALUES (@bucket, @window, 1)
            ON CONFLICT (bucket, window_start) DO UPDATE SET hits = attempt_counters.hits + 1
            RETURNING hits
            """,
            ("bucket", bucket), ("window", window)));
        var before = Convert.ToInt64(await sql.ScalarAsync(
            "SELECT hits FROM attempt_counters WHERE bucket = @bucket AND window_start = @previous",
            ("bucket", bucket), ("previous", window - WindowMs)) ?? 0L);
        return hits + before * (WindowMs - (now - window)) / WindowMs;
    });

    private sealed class NoTurn : IDisposable
    {
        public static readonly NoTurn Instance = new();
        public void Dispose() { }
    }

    private Task<long> HitAsync(string bucket) => store.WriteAsync(async sql =>
    {
        var window = Window;
        await sql.ExecAsync("DELETE FROM attempt_counters WHERE bucket = @bucket AND window_start < @window",
            ("bucket", bucket), ("window", window));
        var hits = await sql.ScalarAsync(
            """
            INSERT INTO attempt_counters (bucket, window_start, hits) VALUES (@bucket, @window, 1)
            ON CONFLICT (bucket, window_start) DO UPDATE SET hits = attempt_counters.hits + 1
            RETURNING hits
            """,
            ("bucket", bucket), ("window", window));
        return Convert.ToInt64(hits);
    });
}
