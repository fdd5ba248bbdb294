/*
 * Sends a trivial query through the store's read path and reports whether it came back. Database
 * and invalid-operation errors become an unhealthy result; other exceptions, a cancelled check
 * among them, go on to the caller.
 */
using Microsoft.Extensions.Diagnostics.HealthChecks;

namespace Selvaren.Backend.Storage;

/// <summary>Healthy while the store answers a query.</summary>
public sealed class StoreHealthCheck(Store store) : IHealthCheck
{
    public async Task<HealthCheckResult> CheckHealthAsync(HealthCheckContext context, CancellationToken ct = default)
    {
        try
        {
            await store.ReadAsync(s => s.ScalarAsync("SELECT 1"), ct);
            return HealthCheckResult.Healthy();
        }
        catch (Exception e) when (e is System.Data.Common.DbException or InvalidOperationException)
        {
            return HealthCheckResult.Unhealthy("store unreachable");
        }
    }
}
