namespace Selvaren.Backend.Tests.Support;

public enum StoreKind { Sqlite, Postgres }

/// <summary>Theory data: every case runs on SQLite, and on PostgreSQL when a server is configured.</summary>
public static class Stores
{
    public const string PostgresVariable = "SELVAREN_TEST_PG";

    public static string? PostgresConnectionString =>
        Environment.GetEnvironmentVariable(PostgresVariable) is { Length: > 0 } s ? s : null;

    public static IEnumerable<StoreKind> Available =>
        PostgresConnectionString is null ? [StoreKind.Sqlite] : [StoreKind.Sqlite, StoreKind.Postgres];

    public static TheoryData<StoreKind> All => new(Available);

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
