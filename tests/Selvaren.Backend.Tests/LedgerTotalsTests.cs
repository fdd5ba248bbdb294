/*
 * Checks that the totals kept for each user equal the sum of that user's ledger entries. One class
 * tests this after mixed concurrent writes and after a start on a store whose totals table was
 * removed, using TotalsAudit directly and TotalsCheck as a run with an exit code and printed
 * report. The other class books the same posts through OneTripBooking and PluvoLedger for two
 * users and compares them after every post. Counters are written in the order earnt, bought, spent
 * throughout.
 */
using Microsoft.Extensions.DependencyInjection;
using Selvaren.Backend.Features.Ledger;
using Selvaren.Backend.Tests.Support;

namespace Selvaren.Backend.Tests;

public class LedgerTotalsTests
{
    public static TheoryData<StoreKind> Stores_ => Stores.All;

    /// <summary>
    /// Position in the migration list plus one gives the version number stored in schema_version,
    /// which the test on older stores deletes to have that step run again.
    /// </summary>
    private static readonly int TotalsVersion = Storage.Migrations.All.ToList()
        .FindIndex(m => m.Any(s => s.Contains("CREATE TABLE ledger_totals"))) + 1;

    /// <summary>
    /// Points a second host or a check at the store the test backend still has open; port 0 avoids
    /// a clash over the listening address.
    /// </summary>
    private static BackendSettings SameStore(BackendFactory backend) => new()
    {
        Urls = "http://127.0.0.1:0",
        DataDir = backend.Settings.DataDir,
        PostgresConnectionString = backend.Settings.PostgresConnectionString,
        ConfigureLogging = _ => { },
    };

    [SkippableTheory, MemberData(nameof(Stores_))]
    public async Task Kept_totals_equal_the_entries_after_every_kind_of_ledger_write(StoreKind kind)
    {
        await using var backend = await BackendFactory.StartAsync(kind);
        var users = new[]
        {
            await backend.RegisterAsync("keeper01", earnt: 500, bought: 20, spent: 7),
            await backend.RegisterAsync("keeper02", earnt: 0),
        };
        // Twelve posts for each of two users, all sent at once, spread over four scripts. "Cat 0"
        // comes up at i = 0 and i = 8, so a skipped earning is part of the mix. The final totals
        // depend on which post lands first, which is why the audit is asked and no fixed numbers
        // are expected.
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
        // Single also proves that the untouched first user is not reported.
        var drifted = Assert.Single(await TotalsAudit.RunAsync(backend.Store));
        Assert.Equal(users[1].Id, drifted.UserId);
        // Kept is the stored row and Summed comes from the entries, so the one added to the row
        // shows up on the Kept side.
        Assert.Equal(drifted.Summed.Spent + 1, drifted.Kept.Spent);

        var output = new StringWriter();
        // Run with settings of its own, the check reaches the same verdict as the audit and
        // returns 1 when anything differs.
        Assert.Equal(1, await TotalsCheck.RunAsync(SameStore(backend), output));
        Assert.Contains($"user {users[1].Id}: kept", output.ToString());
        Assert.Contains("Totals differ from the entries for 1 of 2 users.", output.ToString());
    }

    [SkippableTheory, MemberData(nameof(Stores_))]
    public async Task A_store_from_before_kept_totals_gets_them_summed_once_at_start(StoreKind kind)
    {
        await using var backend = await BackendFactory.StartAsync(kind, s => s.DataDir += "-old");
        var user = await backend.RegisterAsync("oldtimer", earnt: 300, spent: 40);
        // A purchase after registration, so the sums must cover later entries as well as the
        // opening ones.
        await backend.PostTextAsync("setgetpluvos.php", user.Token, Forms.SetGet("Bought", 25, "Shop", user));
        // Back to the schema before the totals table, entries kept.
        await backend.Store.WriteAsync(async sql =>
        {
            // Both steps are needed: with the version row still there the next start would not
            // create the table again, and with the table still there it would not be summed
            // afresh.
            await sql.ExecAsync("DROP TABLE ledger_totals");
            return await sql.ExecAsync("DELETE FROM schema_version WHERE version = @v", ("v", TotalsVersion));
        });

        // The start itself does the summing. The totals are read from the restarted host's own
        // store, before the block disposes it.
        await using (var restarted = await BackendHost.StartAsync(SameStore(backend)))
        {
            var store = restarted.Services.GetRequiredService<Storage.Store>();
            Assert.Equal(PluvoCounters.From(300, 25, 40),
                await store.ReadAsync(sql => PluvoLedger.TotalsAsync(sql, user.Id)));
        }
        var output = new StringWriter();
        Assert.Equal(0, await TotalsCheck.RunAsync(SameStore(backend), output));
        // The whole report is compared, so a line about any other kept figure would fail here too.
        Assert.Equal("Totals match the entries for all 1 users.", output.ToString().Trim());
    }
}

/// <summary>
/// On PostgreSQL the common post is booked by one statement, everything else by the general path: the same rule
/// written twice. One table of posts goes through each, for two users alike, and each step must end at the same totals.
/// </summary>
public class LedgerBookingTwinTests
{
    /// <summary>
    /// The order matters, since each post builds on the totals before it. After the large purchase
    /// they are 750 earnt, int.MaxValue - 1050 bought and 290 spent, together int.MaxValue - 10.
    /// That leaves no room for 1000 but exactly enough for the last 10. Changing an earlier amount
    /// means changing the 2050 as well.
    /// </summary>
    private static readonly (string Type, long Amount, string Description)[] Posts =
    [
        ("Earnt", 500, "Walking"),
        ("Earnt", 300, "Walking"),          // paid already: skipped
        ("Spent", 50, "Walking"),           // only an earning is paid once; spending under its name books
        ("Spent", 120, "Film tip"),
        ("Spent", 120, "Film tip"),         // spending twice books twice
        ("Bought", 1000, "Shop"),
        ("Earnt", 250, "Drinks"),
        ("Bought", int.MaxValue - 2050, "Shop"),
        ("Earnt", 1000, "Over the range"),  // the totals would leave the 32-bit range: refused
        ("Spent", 10, "Film tip"),          // the three totals at exactly the top of the range: booked
    ];

    [SkippableFact]
    public async Task The_one_statement_and_the_general_path_give_the_same_totals_for_one_table_of_posts()
    {
        Stores.RequirePostgres();
        await using var backend = await BackendFactory.StartAsync(StoreKind.Postgres,
            s => s.MaxLedgerEntry = s.MaxGainPerDay = int.MaxValue);
        // Makes sure the single-statement path is available here; without it the comparison would
        // prove nothing about that path.
        Assert.True(backend.Store.TakesStatementWrites);
        var viaStatement = await backend.RegisterAsync("onetrip1", earnt: 0);
        var viaGeneral = await backend.RegisterAsync("general1", earnt: 0);
        // The statement path is given the hash of the session token along with the user id, while
        // the general path below works from the user id alone.
        var hash = Security.SessionTokens.HashOf(viaStatement.Token);
        var store = backend.Store;

        foreach (var (type, amount, description) in Posts)
        {
            var now = backend.Clock.GetUtcNow().ToUnixTimeMilliseconds();
            // Taken before booking, to tell a skipped post, which leaves the totals as they were,
            // from a booked one.
            var before = await store.ReadAsync(sql => PluvoLedger.TotalsAsync(sql, viaGeneral.Id));
            // Returns the new totals when it books the post and null when it leaves it undone.
            var statement = await OneTripBooking.TryAsync(store, hash, now, viaStatement.Id, type, amount, description, now,
                backend.Settings.MaxGainPerDay, default);
            PluvoCounters? general;
            // The general path has two ways of not booking: a repeated earning returns unchanged
            // totals, while a post past the range throws HttpFault, noted here as null.
            try
            {
                general = await store.WriteForUserAsync(viaGeneral.Id,
                    sql => PluvoLedger.BookAsync(sql, viaGeneral.Id, type, amount, description, backend.Clock, backend.Settings));
            }
            catch (Http.HttpFault)
            {
                general = null;
            }
            // What the statement leaves undone, the general path skips or refuses; what it books, the general path books alike.
            if (statement is null) Assert.True(general is null || general == before, $"{type} {amount} {description}: {general}");
            else Assert.Equal(general, statement);
            // The stored totals are compared after every post, not just the returned ones, so a
            // difference is caught at the post that caused it.
            Assert.Equal(await store.ReadAsync(sql => PluvoLedger.TotalsAsync(sql, viaGeneral.Id)),
                await store.ReadAsync(sql => PluvoLedger.TotalsAsync(sql, viaStatement.Id)));
        }
        // Earnt is 500 + 250, and spent is 50 + 120 + 120 + 10. Added to the purchases they make
        // int.MaxValue exactly, the highest sum allowed.
        Assert.Equal(PluvoCounters.From(750, int.MaxValue - 1050, 300),
            await store.ReadAsync(sql => PluvoLedger.TotalsAsync(sql, viaStatement.Id)));
        Assert.Empty(await TotalsAudit.RunAsync(store));
    }
}
