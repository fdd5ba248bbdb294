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
            // Every version the store lacks is applied in order, also one missing below a later one.
            var applied = (await sql.QueryAsync("SELECT version FROM schema_version", r => Convert.ToInt32(r.GetValue(0)))).ToHashSet();
            // Before anything is written; the refusal rolls back the table made above as well.
            if (applied.Count > 0 && applied.Max() > Migrations.All.Count) throw new NewerSchemaException(applied.Max(), Migrations.All.Count);
            for (var v = 1; v <= Migrations.All.Count; v++)
            {
                if (applied.Contains(v)) continue;
                foreach (var statement in Migrations.All[v - 1])
                    await sql.ExecAsync(statement.Replace("{ID}", dialect.IdColumn));
                await sql.ExecAsync("INSERT INTO schema_version (version, applied_at) VALUES (@v, @at)",
                    ("v", v), ("at", time.GetUtcNow().ToUnixTimeMilliseconds()));
                log.LogInformation("Schema migrated to version {Version}", v);
            }
            await Features.Accounts.StoredNameKeys.BackfillAsync(sql);
            return 0;
        }, ct);
    }
}
