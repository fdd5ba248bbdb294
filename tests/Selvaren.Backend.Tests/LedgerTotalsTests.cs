using Microsoft.Extensions.DependencyInjection;
using Selvaren.Backend.Features.Ledger;
using Selvaren.Backend.Tests.Support;

namespace Selvaren.Backend.Tests;

public class LedgerTotalsTests
{
    public static TheoryData<StoreKind> Stores_ => Stores.All;

    private static readonly int TotalsVersion = Storage.Migrations.All.ToList()
        .FindIndex(m => m.Any(s => s.Contains("CREATE TABLE ledger_totals"))) + 1;

    private static BackendSettings SameStore(BackendFactory backend) => new()
    {
        Urls = "http://127.0.0.1:0",
        DataDir = backend.Settings.DataDir,
        PostgresConnectionString = backend.Settings.PostgresConnectionString,
        ConfigureLogging = _ => { },
    };

    [Theory, MemberData(nameof(Stores_))]
    public async Task Kept_totals_equal_the_entries_after_every_kind_of_ledger_write(StoreKind kind)
    {
        await using var backend = await BackendFactory.StartAsync(kind);
        var users = new[]
        {
            await backend.RegisterAsync("keeper01", earnt: 500, bought: 20, spent: 7),
            await backend.RegisterAsync("keeper02", earnt: 0),
        };
        await Task.WhenAll(users.SelectMany(u => Enumerable.Range(0, 12).Select(i => (i % 4) switch
        {
            0 => backend.PostTextAsync("setgetpluvos.php", u.Token, Forms.SetGet("Earnt", 10 + i, $"Cat {i % 8}", u)),
            1 => backend.PostTextAsync("setpluvos.php", u.Token, Forms.SetGet("Spent", i, "Film tip", u)),
            2 => backend.PostTextAsync("updatePluvos.php", u.Token,
                ("dbuserid", u.IdText), ("description", "Scene"), ("pluvosBought", $"{100 * i}")),
            _ => backend.PostTextAsync("setregpluvos.php", u.Token, ("pluvosEarnt", $"{900 + i}"),
                ("pluvosSpent", $"{i}"), ("pluvosBought", "0"), ("description", "Reg"), ("userid", u.IdText)),
        })));

        Assert.Empty(await TotalsAudit.RunAsync(backend.Store));
        // The audit itself is not blind: a totals row that drifts from its entries is named.
        await backend.Store.WriteAsync(sql => sql.ExecAsync(
            "UPDATE ledger_totals SET spent = spent + 1 WHERE user_id = @u", ("u", users[1].Id)));
        var drifted = Assert.Single(await TotalsAudit.RunAsync(backend.Store));
        Assert.Equal(users[1].Id, drifted.UserId);
        Assert.Equal(drifted.Summed.Spent + 1, drifted.Kept.Spent);

        var output = new StringWriter();
        Assert.Equal(1, await TotalsCheck.RunAsync(SameStore(backend), output));
        Assert.Contains($"user {users[1].Id}: kept", output.ToString());
        Assert.Contains("Totals differ from the entries for 1 of 2 users.", output.ToString());
    }

    [Theory, MemberData(nameof(Stores_))]
    public async Task A_store_from_before_kept_totals_gets_them_summed_once_at_start(StoreKind kind)
    {
        await using var backend = await BackendFactory.StartAsync(kind, s => s.DataDir += "-old");
        var user = await backend.RegisterAsync("oldtimer", earnt: 300, spent: 40);
        await backend.PostTextAsync("setgetpluvos.php", user.Token, Forms.SetGet("Bought", 25, "Shop", user));
        // Back to the schema before the totals table, entries kept.
        await backend.Store.WriteAsync(async sql =>
        {
            await sql.ExecAsync("DROP TABLE ledger_totals");
            return await sql.ExecAsync("DELETE FROM schema_version WHERE version = @v", ("v", TotalsVersion));
        });

        await using (var restarted = await BackendHost.StartAsync(SameStore(backend)))
        {
            var store = restarted.Services.GetRequiredService<Storage.Store>();
            Assert.Equal(PluvoCounters.From(300, 25, 40),
                await store.ReadAsync(sql => PluvoLedger.TotalsAsync(sql, user.Id)));
        }
        var output = new StringWriter();
        Assert.Equal(0, await TotalsCheck.RunAsync(SameStore(backend), output));
        Assert.Equal("Totals match the entries for all 1 users.", output.ToString().Trim());
    }
}
