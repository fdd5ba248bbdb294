using Selvaren.Backend.Features.Accounts;
using Selvaren.Backend.Http;
using Selvaren.Backend.Storage;

namespace Selvaren.Backend.Security;

/// <summary>
/// Counts attempts in one-minute windows per user name, per address, or per both.
/// The counters live in the store, so every instance behind a balancer sees the same counts.
/// </summary>
public sealed class AttemptLimiter(Store store, TimeProvider time, BackendSettings settings)
{
    private const long WindowMs = 60_000;

    private long Window => time.GetUtcNow().ToUnixTimeMilliseconds() / WindowMs * WindowMs;

    /// <summary>Counts this attempt; throws 429 when either count is past its limit.</summary>
    public async Task CountAsync(string action, string userName, string address)
    {
        var byName = await HitAsync($"{action}:name:{Registration.NameKey(userName)}");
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
    /// Before a logon: refuses an address that tried this name or too many names too often, and waits longer
    /// the more this name was tried from everywhere, so strangers slow the owner down but never lock them out.
    /// Counted before the password is checked, so a burst of parallel guesses is counted in full.
    /// </summary>
    public async Task BeforeLogonAsync(string userName, string address, CancellationToken ct)
    {
        var key = Registration.NameKey(userName);
        var byAddress = await HitAsync($"login:addr:{address}");
        var byPair = await HitAsync($"login:pair:{address}:{key}");
        if (byAddress > settings.AttemptsPerAddressPerMinute || byPair > settings.AttemptsPerNamePerMinute)
            throw HttpFault.TooManyAttempts();
        var beyond = await HitAsync($"login:name:{key}") - settings.AttemptsPerNamePerMinute;
        if (beyond <= 0) return;
        var wait = settings.LogonDelayStep * Math.Min(beyond, 1_000);
        await Task.Delay(wait < settings.MaxLogonDelay ? wait : settings.MaxLogonDelay, time, ct);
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
