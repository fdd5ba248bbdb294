using Selvaren.Backend.Http;
using Selvaren.Backend.Storage;

namespace Selvaren.Backend.Security;

/// <summary>
/// Counts logon and reset attempts per user name and per address in one-minute windows.
/// The counters live in the store, so every instance behind a balancer sees the same counts.
/// </summary>
public sealed class AttemptLimiter(Store store, TimeProvider time, BackendSettings settings)
{
    private const long WindowMs = 60_000;

    /// <summary>Counts this attempt; throws 429 when either count is past its limit.</summary>
    public async Task CountAsync(string action, string userName, string address)
    {
        var window = time.GetUtcNow().ToUnixTimeMilliseconds() / WindowMs * WindowMs;
        var byName = await HitAsync($"{action}:name:{userName.ToLowerInvariant()}", window);
        var byAddress = await HitAsync($"{action}:addr:{address}", window);
        if (byName > settings.AttemptsPerNamePerMinute || byAddress > settings.AttemptsPerAddressPerMinute)
            throw HttpFault.TooManyAttempts();
    }

    private Task<long> HitAsync(string bucket, long window) => store.WriteAsync(async sql =>
    {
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
