using Selvaren.Backend.Tests.Support;

namespace Selvaren.Backend.Tests;

public class StoreTests
{
    public static TheoryData<StoreKind> Stores_ => Stores.All;

    private sealed class Refused(int n) : Exception($"write {n} refused");

    [Theory, MemberData(nameof(Stores_))]
    public async Task Concurrent_writes_commit_each_alone_and_a_failing_one_leaves_nothing(StoreKind kind)
    {
        await using var backend = await BackendFactory.StartAsync(kind);
        var store = backend.Store;

        var writes = Enumerable.Range(0, 60).Select(n => store.WriteAsync(async sql =>
        {
            await sql.ExecAsync("INSERT INTO feedback (user_id, type, body, created_at) VALUES (NULL, 'Test', @n, 0)",
                ("n", $"{n}"));
            if (n % 7 == 3) throw new Refused(n);
            return n;
        })).ToList();

        for (var n = 0; n < writes.Count; n++)
        {
            if (n % 7 == 3) Assert.Equal($"write {n} refused", (await Assert.ThrowsAsync<Refused>(() => writes[n])).Message);
            else Assert.Equal(n, await writes[n]);
        }
        var kept = await store.ReadAsync(sql => sql.QueryAsync("SELECT body FROM feedback", r => int.Parse(r.GetString(0))));
        Assert.Equal(Enumerable.Range(0, 60).Where(n => n % 7 != 3), kept.Order());
    }

    [Fact]
    public async Task A_write_that_waits_for_another_write_fails_at_once_instead_of_hanging()
    {
        await using var backend = await BackendFactory.StartAsync(StoreKind.Sqlite);
        var store = backend.Store;

        var outer = store.WriteAsync(async _ => await store.WriteAsync(_ => Task.FromResult(1)));

        await Assert.ThrowsAsync<InvalidOperationException>(() => outer.WaitAsync(TimeSpan.FromSeconds(10)));
        Assert.Equal(2, await store.WriteAsync(_ => Task.FromResult(2)));
    }
}
