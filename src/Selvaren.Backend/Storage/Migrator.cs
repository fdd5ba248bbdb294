using Microsoft.Extensions.Logging;

namespace Selvaren.Backend.Storage;

/// <summary>Brings the store's schema up to the newest version at start.</summary>
public sealed class Migrator(Store store, TimeProvider time, ILogger<Migrator> log)
{
    public async Task RunAsync(CancellationToken ct)
    {
        var dialect = store.Dialect;
        await store.WriteAsync(async sql =>
        {
            if (dialect.MigrationLockSql.Length > 0) await sql.ExecAsync(dialect.MigrationLockSql);
            await sql.ExecAsync(
                "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER PRIMARY KEY, applied_at BIGINT NOT NULL)");
            var current = Convert.ToInt32(await sql.ScalarAsync("SELECT COALESCE(MAX(version), 0) FROM schema_version"));
            for (var v = current + 1; v <= Migrations.All.Count; v++)
            {
                foreach (var statement in Migrations.All[v - 1])
                    await sql.ExecAsync(statement.Replace("{ID}", dialect.IdColumn));
                await sql.ExecAsync("INSERT INTO schema_version (version, applied_at) VALUES (@v, @at)",
                    ("v", v), ("at", time.GetUtcNow().ToUnixTimeMilliseconds()));
                log.LogInformation("Schema migrated to version {Version}", v);
            }
            return 0;
        }, ct);
    }
}
