/*
 * Tests the export and the deletion of a person's data against the stores in the shared list. Most
 * tests first fill the database by sending sample forms for two users through the routes that take
 * a user id, then compare the outcome with rows read straight from the tables. Two sources tell
 * where a person's rows are: the list in PersonRows and the database schema itself, and checking
 * one against the other exposes a table that the list lacks. Further tests race writes against a
 * deletion, try refused deletions and use up the password attempts.
 */
using System.Text.Json;
using Selvaren.Backend.Features.MyData;
using Selvaren.Backend.Tests.Support;

namespace Selvaren.Backend.Tests;

/// <summary>A person's export holds their rows and nobody else's; deleting the account erases all of them.</summary>
public class MyDataTests
{
    public static TheoryData<StoreKind> Stores_ => Stores.All;

    /// <summary>Two people who have used every route that keeps something about them.</summary>
    private static async Task<(Session Alice, Session Bob)> TwoUsersAsync(BackendFactory backend)
    {
        var alice = await backend.RegisterAsync("aliceuser", email: "alice@example.org");
        var bob = await backend.RegisterAsync("bobbyuser", email: "bob@example.org");
        // Routes are taken from the route table, so a new one with a user field is covered without
        // a change here. The deletion route is left out because it would erase the account being
        // filled.
        foreach (var route in RouteTable.All.Where(r => r.UserFields.Any() && r.Script != "deleteaccount.php"))
            foreach (var who in new[] { alice, bob })
            {
                using var response = await backend.PostAsync(route.Script, who.Token, RouteTable.SampleForm(route, _ => who.IdText).ToArray());
                Assert.True(response.IsSuccessStatusCode, $"{route.Script}: {(int)response.StatusCode}");
            }
        // Gives Bob a row whose text contains his name, which the export test then searches for in
        // Alice's data.
        await backend.PostTextAsync("setgetpluvos.php", bob.Token, Forms.SetGet("Spent", 25, "Bob's own secret", bob));
        return (alice, bob);
    }

    /// <summary>
    /// The account to delete is given apart from the session, so a test can send one user's session
    /// with another user's id.
    /// </summary>
    private static Task<HttpResponseMessage> DeleteAsync(BackendFactory backend, Session session, long user, string password) =>
        backend.PostAsync("deleteaccount.php", session.Token, ("user", user.ToString()), ("c_password", password));

    /// <summary>Every table with a column naming a user, read from the schema itself.</summary>
    private static Task<List<string>> TablesWithUsersAsync(BackendFactory backend) => backend.Store.ReadAsync(sql => sql.QueryAsync(
        backend.Kind == StoreKind.Sqlite
            ? "SELECT m.name FROM sqlite_master m JOIN pragma_table_info(m.name) p WHERE m.type = 'table' AND p.name = 'user_id'"
            : "SELECT table_name FROM information_schema.columns WHERE table_schema = current_schema() AND column_name = 'user_id'",
        r => r.GetString(0)));

    /// <summary>Every table of the schema.</summary>
    private static Task<List<string>> TablesAsync(BackendFactory backend) => backend.Store.ReadAsync(sql => sql.QueryAsync(
        backend.Kind == StoreKind.Sqlite
            ? "SELECT name FROM sqlite_master WHERE type = 'table' AND name NOT LIKE 'sqlite%'"
            : "SELECT table_name FROM information_schema.tables WHERE table_schema = current_schema()",
        r => r.GetString(0)));

    /// <summary>Whatever of the person's is left anywhere: rows naming their id, and addresses kept by their name.</summary>
    private static async Task<List<string>> LeftOfAsync(BackendFactory backend, long user, string nameKey)
    {
        var left = new List<string>();
        // Walks the tables found in the schema and not the PersonRows list, so a row left in an
        // unlisted table still shows up.
        foreach (var table in await TablesWithUsersAsync(backend))
            left.AddRange((await backend.RowsAsync($"SELECT * FROM {table} WHERE user_id = @u", ("u", user))).Select(r => table + ": " + r));
        // The users table names the person in its id column, and logon_addresses by name key, so
        // the scan for user_id does not cover these two lookups.
        left.AddRange((await backend.RowsAsync("SELECT * FROM users WHERE id = @u", ("u", user))).Select(r => "users: " + r));
        left.AddRange((await backend.RowsAsync("SELECT * FROM logon_addresses WHERE name_key = @k", ("k", nameKey)))
            .Select(r => "logon_addresses: " + r));
        return left;
    }

    /// <summary>Every row of the person, table by table, as text.</summary>
    private static async Task<string> RowsOfAsync(BackendFactory backend, long user)
    {
        var rows = new List<string>();
        foreach (var t in PersonRows.Tables)
            rows.AddRange((await backend.RowsAsync($"SELECT * FROM {t.Name} WHERE {t.Where.Replace("@user", "@u")} ORDER BY {t.Order}", ("u", user)))
                .Select(r => t.Name + ": " + r));
        return string.Join("\n", rows);
    }

    /// <summary>
    /// Fails when a table is added to the schema without a decision on whether it holds personal
    /// rows. A table must stand in exactly one of the two lists: the first check finds those in
    /// neither, the second those in both.
    /// </summary>
    [SkippableTheory, MemberData(nameof(Stores_))]
    public async Task Every_table_is_either_a_persons_rows_or_stated_to_hold_nothing_about_anyone(StoreKind kind)
    {
        await using var backend = await BackendFactory.StartAsync(kind);

        var unlisted = (await TablesAsync(backend))
            .Where(t => PersonRows.Tables.All(p => p.Name != t) && !PersonRows.NotAboutPeople.ContainsKey(t)).ToList();

        Assert.True(unlisted.Count == 0, $"not in the export and deletion list nor stated as about no one: {string.Join(", ", unlisted)}");
        Assert.Empty(PersonRows.Tables.Select(t => t.Name).Intersect(PersonRows.NotAboutPeople.Keys));
    }

    [Theory, MemberData(nameof(Stores_))]
    public async Task The_export_holds_every_table_of_the_person_and_nothing_of_anyone_else(StoreKind kind)
    {
        await using var backend = await BackendFactory.StartAsync(kind);
        var (alice, bob) = await TwoUsersAsync(backend);

        var export = await backend.PostJsonAsync("exportdata.php", alice.Token, ("user", alice.IdText));
        var text = export.GetRawText();

        Assert.Equal(alice.Id, export.GetProperty("user").GetInt64());
        var tables = export.GetProperty("tables");
        // Starts from the schema, so it catches a user table that the export omits even when
        // PersonRows omits it too.
        foreach (var table in await TablesWithUsersAsync(backend))
            Assert.True(tables.TryGetProperty(table, out _), $"table {table} holds users' rows but is not exported");
        // Compares the number of exported rows with a direct count under the same filter, so rows
        // dropped or added by the export show as a difference.
        foreach (var t in PersonRows.Tables)
            Assert.Equal((await backend.RowsAsync($"SELECT 1 FROM {t.Name} WHERE {t.Where.Replace("@user", "@u")}", ("u", alice.Id))).Count,
                tables.GetProperty(t.Name).GetArrayLength());
        // A row names its owner by user_id or, failing that, by id, as in the users table. Address
        // rows are keyed by name and are checked separately below.
        foreach (var row in tables.EnumerateObject().Where(t => t.Name != "logon_addresses").SelectMany(t => t.Value.EnumerateArray()))
            Assert.Equal(alice.Id, (row.TryGetProperty("user_id", out var u) ? u : row.GetProperty("id")).GetInt64());
        // Alice's own address, by the name she registered; Bob's registration from the same address is his.
        Assert.Equal("127.0.0.1", Assert.Single(tables.GetProperty("logon_addresses").EnumerateArray()).GetProperty("address").GetString());
        Assert.Equal("alice@example.org", tables.GetProperty("users")[0].GetProperty("email").GetString());
        // Guards against an empty pass: with no rows stored, the counts above would match at 0 and
        // 0.
        Assert.NotEmpty(tables.GetProperty("drink_counts").EnumerateArray());
        // Ignoring case, this one search covers Bob's user name, his mail address and the text of
        // his secret entry.
        Assert.DoesNotContain("bob", text, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain(alice.Token, text);
        // Looks for the withheld names in quotes, as they would stand as JSON property names, so
        // the same word inside a value does not fail the test.
        Assert.DoesNotContain(Features.MyData.PersonRows.Withheld, column => text.Contains($"\"{column}\""));
        Assert.DoesNotContain("pbkdf2", text);
    }

    [Theory, MemberData(nameof(Stores_))]
    public async Task Deleting_erases_every_row_of_the_person_ends_their_sessions_and_frees_the_name(StoreKind kind)
    {
        await using var backend = await BackendFactory.StartAsync(kind);
        var (alice, bob) = await TwoUsersAsync(backend);
        // A second session for the same account, to show that deletion ends other sessions and not
        // just the one that asked for it.
        var second = BackendFactory.TokenOf(await backend.PostAsync("login.php", null, Forms.Login("aliceuser", BackendFactory.Password)));
        // Taken before the deletion, so that any change to Bob's rows shows in the comparison
        // afterwards.
        var bobBefore = await RowsOfAsync(backend, bob.Id);

        using (var deleted = await DeleteAsync(backend, alice, alice.Id, BackendFactory.Password))
            Assert.Equal("""{"deleted":1}""", await deleted.Content.ReadAsStringAsync());

        Assert.Empty(await LeftOfAsync(backend, alice.Id, "aliceuser"));
        Assert.Equal(bobBefore, await RowsOfAsync(backend, bob.Id));
        foreach (var token in new[] { alice.Token, second })
            Assert.Equal(401, (int)(await backend.PostAsync("getpluvos.php", token, ("userid", alice.IdText))).StatusCode);
        Assert.Equal("Your username or password is incorrect. Please try again",
            await backend.PostTextAsync("login.php", null, Forms.Login("aliceuser", BackendFactory.Password)));

        // Registering the name in another letter case shows that it is free again. The id must be
        // new, or the old id would lead to the new account.
        var again = await backend.RegisterAsync("AliceUser");
        Assert.NotEqual(alice.Id, again.Id);
        Assert.Equal(200, (int)(await backend.PostAsync("getpluvos.php", again.Token, ("userid", again.IdText))).StatusCode);
    }

    /// <summary>
    /// Runs 20 rounds, each with a new user whose deletion is overtaken by waves of writes. A write
    /// may succeed or be refused with 401, but no row may be left once all have answered.
    /// </summary>
    [SkippableTheory, MemberData(nameof(Stores_))]
    public async Task Writes_racing_the_deletion_land_before_it_and_go_with_it_or_are_refused_as_an_ended_session(StoreKind kind)
    {
        await using var backend = await BackendFactory.StartAsync(kind, s =>
        {
            // The 20 registrations and the repeated logons come from one address, so the limits
            // are raised to keep them from being refused for their number.
            s.RegistrationsPerAddressPerMinute = 100;
            s.AttemptsPerAddressPerMinute = 10_000;
        });
        // Deletion is left out because the test sends its own, and the export because it is not
        // one of the writes being raced.
        var routes = RouteTable.All.Where(r => r.UserFields.Any() && r.Script is not ("deleteaccount.php" or "exportdata.php")).ToList();
        // Keeps the last round's user, whose account is gone by then, for the direct store check
        // after the loop.
        Session? last = null;

        for (var round = 0; round < 20; round++)
        {
            // The name differs in each round, racer00 to racer19, so what is left of one user
            // cannot be mistaken for another's.
            var name = $"racer{round:00}";
            var user = last = await backend.RegisterAsync(name);
            // Every write route and a logon, sent in waves until the deletion has answered, so some pass the
            // session check before it commits and write after.
            List<(string Script, Task<HttpResponseMessage> Post)> Wave() => routes.Select(r => (r.Script, backend.PostAsync(r.Script,
                    user.Token, RouteTable.SampleForm(r, _ => user.IdText).ToArray())))
                .Append(("login.php", backend.PostAsync("login.php", null, Forms.Login(name, BackendFactory.Password))))
                .ToList();
            // Started but not awaited, so that the waves below run alongside it.
            var deletion = DeleteAsync(backend, user, user.Id, BackendFactory.Password);
            var writes = new List<(string Script, Task<HttpResponseMessage> Post)>();
            while (!deletion.IsCompleted)
            {
                var wave = Wave();
                writes.AddRange(wave);
                // Waits for the whole wave or the deletion, whichever comes first. This limits the
                // number of open requests to one wave while the deletion runs, and stops new waves
                // soon after it answers.
                await Task.WhenAny(Task.WhenAll(wave.Select(w => w.Post)), deletion);
            }
            using var deleted = await deletion;

            Assert.Equal(200, (int)deleted.StatusCode);
            // The last wave may still be running when the deletion answers, so every reply is
            // awaited before the tables are searched; a late write would otherwise be missed.
            foreach (var (script, post) in writes)
            {
                using var reply = await post;
                Assert.True((int)reply.StatusCode is 200 or 401, $"{script} answered {(int)reply.StatusCode} in round {round}");
            }
            Assert.Empty(await LeftOfAsync(backend, user.Id, name));
        }
        // Past the deletion, a write for the account is refused at the store itself, whoever asks.
        await Assert.ThrowsAsync<Storage.UserGoneException>(() => backend.Store.WriteForUserAsync(last!.Id, sql => sql.ExecAsync(
            "INSERT INTO feedback (user_id, type, body, created_at) VALUES (@u, 'Other', 'late', 0)", ("u", last.Id))));
    }

    public static TheoryData<StoreKind, string> Refusals => Stores.Cross("wrong password", "another user's id", "no session");

    [Theory, MemberData(nameof(Refusals))]
    public async Task A_refused_deletion_deletes_nothing(StoreKind kind, string refusal)
    {
        await using var backend = await BackendFactory.StartAsync(kind);
        var (alice, bob) = await TwoUsersAsync(backend);
        // Both users are captured because one case involves Bob's session and Alice's id, and
        // neither may lose rows.
        var before = (await RowsOfAsync(backend, alice.Id), await RowsOfAsync(backend, bob.Id));

        using var response = refusal switch
        {
            "wrong password" => await DeleteAsync(backend, alice, alice.Id, "not-the-password"),
            // Bob's own password and session, naming Alice.
            "another user's id" => await DeleteAsync(backend, bob, alice.Id, BackendFactory.Password),
            _ => await backend.PostAsync("deleteaccount.php", null, ("user", alice.IdText), ("c_password", BackendFactory.Password)),
        };

        // Without a session the answer is 401. With one, a wrong password and another person's id
        // both give 403.
        Assert.Equal(refusal == "no session" ? 401 : 403, (int)response.StatusCode);
        Assert.Equal(before, (await RowsOfAsync(backend, alice.Id), await RowsOfAsync(backend, bob.Id)));
        // A refused attempt must leave Alice's session working as well as her rows.
        Assert.Equal(200, (int)(await backend.PostAsync("getpluvos.php", alice.Token, ("userid", alice.IdText))).StatusCode);
    }

    /// <summary>
    /// With a limit of 3, three wrong guesses get 403 and the fourth request gets 429 although its
    /// password is right. One minute later on the test clock the same request succeeds, so the wait
    /// needs no real time.
    /// </summary>
    [Theory, MemberData(nameof(Stores_))]
    public async Task Password_guesses_at_deletion_are_limited_as_at_logon(StoreKind kind)
    {
        await using var backend = await BackendFactory.StartAsync(kind, s => s.AttemptsPerNamePerMinute = 3);
        var alice = await backend.RegisterAsync("aliceuser");

        for (var i = 0; i < 3; i++)
            Assert.Equal(403, (int)(await DeleteAsync(backend, alice, alice.Id, $"guess-{i}")).StatusCode);
        // Past the limit even the right password waits for the next minute.
        Assert.Equal(429, (int)(await DeleteAsync(backend, alice, alice.Id, BackendFactory.Password)).StatusCode);
        // Shows that the 429 came without the deletion being carried out.
        Assert.Single(await backend.RowsAsync("SELECT 1 FROM users WHERE id = @u", ("u", alice.Id)));

        backend.Clock.Advance(TimeSpan.FromMinutes(1));
        Assert.Equal(200, (int)(await DeleteAsync(backend, alice, alice.Id, BackendFactory.Password)).StatusCode);
        Assert.Empty(await backend.RowsAsync("SELECT 1 FROM users WHERE id = @u", ("u", alice.Id)));
    }
}
