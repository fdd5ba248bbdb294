namespace Selvaren.Backend.Tests.Support;

public enum StoreKind { Sqlite, Postgres }

/// <summary>
/// Theory data: every case runs on SQLite and on PostgreSQL. Without a configured server the PostgreSQL rows
/// are reported as skipped with the reason, so a run that did not test PostgreSQL says so; with one configured
/// that cannot be reached they fail.
/// </summary>
public static class Stores
{
    public const string PostgresVariable = "SELVAREN_TEST_PG";

    public const string NoServer =
        $"no PostgreSQL server: {PostgresVariable} is not set (scripts/test.sh starts one, or export {PostgresVariable}=$(bash scripts/postgres.sh))";

    public static string? PostgresConnectionString =>
        Environment.GetEnvironmentVariable(PostgresVariable) is { Length: > 0 } s ? s : null;

    public static IEnumerable<StoreKind> Available => [StoreKind.Sqlite, StoreKind.Postgres];

    public static TheoryData<StoreKind> All => new(Available);

    /// <summary>Skips the calling test, with <see cref="NoServer"/>, when no PostgreSQL server is configured.</summary>
    public static void RequirePostgres() => Skip.If(PostgresConnectionString is null, NoServer);

    /// <summary>Every store crossed with every row of a case table.</summary>
    public static TheoryData<StoreKind, T> Cross<T>(params T[] cases)
    {
        var data = new TheoryData<StoreKind, T>();
        foreach (var store in Available)
            foreach (var c in cases)
                data.Add(store, c);
        return data;
    }
}
