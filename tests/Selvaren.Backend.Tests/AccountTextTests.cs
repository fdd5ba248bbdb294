/*
 * Drives the backend through its web forms and checks which names, first names and e-mail
 * addresses it accepts, and which spellings count as one account name. Each test starts its own
 * backend on the store kind it is given, posts forms, and judges by the reply, the stored rows or
 * the mail written. The dbuserid in a logon reply tells which account a spelling reached. Tests
 * about older data register ordinary accounts first and then rewrite their rows by SQL; where
 * start-up has to bring keys up to date, a second host is started on the same store.
 */
using Selvaren.Backend.Tests.Support;

namespace Selvaren.Backend.Tests;

/// <summary>Names and addresses that could pose as another person or carry text into a mail.</summary>
public class AccountTextTests
{
    /// <summary>
    /// Builds a complete, acceptable registration and swaps in only the first name, so that a
    /// refusal can be traced to the one value a test has changed.
    /// </summary>
    private static (string, string)[] Registration(string name, string email = "new@example.org", string fname = "Ada") =>
        Forms.GoToRegister(name, BackendFactory.Password, email, 0, 0, 0)
            .Select(f => f.Item1 == "c_fname" ? (f.Item1, fname) : f).ToArray();

    /// <summary>
    /// "taken" marks spellings that come down to victimxx by case or by full-width letters, and
    /// they must meet the existing account. "400" marks names with outer spaces, line breaks, tabs
    /// or invisible characters, which are refused outright instead of being trimmed to the taken
    /// name.
    /// </summary>
    public static TheoryData<StoreKind, (string Name, string Answer)> LookAlikes => Stores.Cross(
        ("VICTIMXX", "taken"), ("VictimXX", "taken"), ("ｖｉｃｔｉｍｘｘ", "taken"), ("ＶＩＣＴＩＭＸＸ", "taken"),
        ("victimxx ", "400"), (" victimxx", "400"), ("victim\u200Bxx", "400"), ("\u202Evictimxx", "400"),
        ("victim\u2060xx", "400"), ("victim\nxx", "400"), ("victim\txx", "400"), ("victim\u2028xx", "400"));

    [SkippableTheory, MemberData(nameof(LookAlikes))]
    public async Task A_look_alike_of_a_taken_name_is_no_second_account(StoreKind kind, (string Name, string Answer) c)
    {
        await using var backend = await BackendFactory.StartAsync(kind);
        var victim = await backend.RegisterAsync("victimxx");

        using var response = await backend.PostAsync("register2.php", null, Registration(c.Name));
        var body = await response.Content.ReadAsStringAsync();
        if (c.Answer == "taken") Assert.Equal("3: name already exists", body);
        else Assert.Equal(400, (int)response.StatusCode);
        // Only the attempted registration uses this address, so its absence shows that neither
        // kind of refusal left a row behind.
        Assert.DoesNotContain("new@example.org", await backend.DumpStoreAsync());
        // The account is found by any form of its name, so look-alikes reach the owner's account, not a new one.
        if (c.Answer == "taken")
            Assert.Contains($"\"dbuserid\":{victim.Id}", await backend.PostTextAsync("login.php", null,
                Forms.Login(c.Name, BackendFactory.Password)));
    }

    [SkippableTheory, MemberData(nameof(Stores_))]
    public async Task A_full_width_name_is_kept_in_its_plain_form(StoreKind kind)
    {
        await using var backend = await BackendFactory.StartAsync(kind);
        var reply = await backend.PostJsonAsync("register2.php", null, Registration("ｗｉｄｅｎａｍｅ"));
        // The comparison is by exact characters, so a reply that still held the full-width letters
        // would fail here.
        Assert.Equal("widename", reply.GetProperty("Username").GetString());
    }

    /// <summary>
    /// A member called Stores would hide the helper class of that name, which the data properties
    /// here call.
    /// </summary>
    public static TheoryData<StoreKind> Stores_ => Stores.All;

    /// <summary>
    /// Each field must occur in the form the test builds for its script; otherwise nothing is
    /// spoiled and no refusal comes.
    /// </summary>
    public static TheoryData<StoreKind, (string Script, string Field)> Unnormalisable => Stores.Cross(
        ("login.php", "c_username"), ("register2.php", "c_username"), ("register2.php", "c_fname"),
        ("passwordcodereset.php", "c_username"), ("passwordresetsubmit.php", "c_username"));

    [SkippableTheory, MemberData(nameof(Unnormalisable))]
    public async Task Text_that_cannot_be_normalised_is_a_400_naming_its_field(StoreKind kind, (string Script, string Field) c)
    {
        await using var backend = await BackendFactory.StartAsync(kind);
        (string Name, string Value)[] form = c.Script switch
        {
            "register2.php" => Registration("newperson"),
            "login.php" => Forms.Login("newperson", BackendFactory.Password),
            "passwordcodereset.php" => [("c_email", "new@example.org"), ("c_username", "newperson")],
            _ => [("c_code", "12345678"), ("c_username", "newperson"), ("c_password", BackendFactory.Password)],
        };
        // U+FFFE is a noncharacter that string.Normalize rejects, yet it passes through the form's
        // UTF-8 encoding, where a lone surrogate would be replaced. It is added to the case's
        // field alone, so the other fields cannot cause the refusal.
        var broken = form.Select(f => f.Name == c.Field ? (f.Name, f.Value + "\uFFFE") : f).ToArray();

        using var response = await backend.PostAsync(c.Script, null, broken);
        Assert.Equal(400, (int)response.StatusCode);
        Assert.Contains($"field {c.Field} holds text that cannot be normalised", await response.Content.ReadAsStringAsync());
        // No case registers newperson successfully, so the name may not turn up in any stored row,
        // whether of an account or of a failed attempt.
        Assert.DoesNotContain("newperson", await backend.DumpStoreAsync());
    }

    /// <summary>
    /// Three outcomes, all compared after folding: straße12 and STRASSE12 both become strasse12, so
    /// the second is taken. A name written wholly in Cyrillic or Greek is taken if it reads as an
    /// existing Latin one, and new if it does not, as with Наталья1. One foreign letter among Latin
    /// ones gives 400, even where the result looks like a taken name.
    /// </summary>
    public static TheoryData<StoreKind, (string Taken, string Name, string Answer)> Folded => Stores.Cross(
        ("straße12", "STRASSE12", "taken"), ("STRASSE12", "straße12", "taken"), ("strasse12", "STRAẞE12", "taken"),
        ("İstanbul", "istanbul", "taken"), ("istanbul", "İSTANBUL", "taken"), ("ıstanbul", "istanbul", "taken"),
        ("alice123", "аӏісе123", "taken"), ("tokio123", "ΤΟΚΙΟ123", "taken"),
        ("alice123", "aliсe123", "400"), ("alice123", "alicε123", "400"), ("bob12345", "bоb12345", "400"),
        ("alice123", "Наталья1", "new"), ("alice123", "Ελένη123", "new"), ("alice123", "José1234", "new"),
        // Capitals drawn as Latin ones, whichever is there first, and Latin letters of the phonetic alphabet.
        ("MAMA11", "МАМА11", "taken"), ("МАМА11", "mama11", "taken"), ("TOM123", "ТОМ123", "taken"),
        ("BETA12", "ΒΕΤΑ12", "taken"), ("ΝΙΝΑ12", "nina12", "taken"), ("HYPE12", "ΗΥΡΕ12", "taken"),
        ("aaaa11", "ɑɑɑɑ11", "taken"), ("ɡɪɡa12", "giga12", "taken"), ("vova12", "νονα12", "taken"),
        // A name is one in any case: мама11 is МАМА11, so it is mama11 too.
        ("mama11", "мама11", "taken"));

    [SkippableTheory, MemberData(nameof(Folded))]
    public async Task Names_are_one_script_and_compared_after_full_case_folding(StoreKind kind,
        (string Taken, string Name, string Answer) c)
    {
        await using var backend = await BackendFactory.StartAsync(kind);
        var owner = await backend.RegisterAsync(c.Taken);

        using var response = await backend.PostAsync("register2.php", null, Registration(c.Name));
        var body = await response.Content.ReadAsStringAsync();
        switch (c.Answer)
        {
            case "taken":
                Assert.Equal("3: name already exists", body);
                // The folded spelling reaches the owner's account.
                Assert.Contains($"\"dbuserid\":{owner.Id}", await backend.PostTextAsync("login.php", null,
                    Forms.Login(c.Name, BackendFactory.Password)));
                break;
            // Other rules also answer 400, so the text is checked to make sure that mixing scripts
            // was the cause.
            case "400":
                Assert.Equal(400, (int)response.StatusCode);
                Assert.Contains("mixes Latin, Greek or Cyrillic", body);
                break;
            default:
                Assert.Equal(200, (int)response.StatusCode);
                break;
        }
    }

    [SkippableTheory, MemberData(nameof(Stores_))]
    public async Task Names_that_fold_alike_but_were_stored_before_both_keep_their_accounts(StoreKind kind)
    {
        await using var backend = await BackendFactory.StartAsync(kind);
        // The accounts are made under unrelated names, since the register form would refuse the
        // second of two names that fold alike. The rows are renamed afterwards, which keeps their
        // ids and passwords.
        var first = await backend.RegisterAsync("oldname1");
        var second = await backend.RegisterAsync("oldname2");
        // As an older store holds them: two names one only by case folding, without fold keys.
        await backend.Store.WriteAsync(async sql =>
        {
            // The two name keys differ, strasse-old and straße-old, while their folds are equal. A
            // NULL fold key leaves the rows for the next start to deal with.
            await sql.ExecAsync("UPDATE users SET username = 'Strasse-old', name_key = 'strasse-old', fold_key = NULL WHERE id = @id", ("id", first.Id));
            return await sql.ExecAsync("UPDATE users SET username = 'straße-old', name_key = 'straße-old', fold_key = NULL WHERE id = @id", ("id", second.Id));
        });
        await using var restarted = await RestartAsync(backend);
        // The requests must go to the restarted host, whose port is picked by the system, so the
        // address is read from the running host instead of the settings.
        using var client = new HttpClient { BaseAddress = new Uri(restarted.Urls.First()) };

        Assert.Contains($"\"dbuserid\":{first.Id}", await Post(client, "login.php", Forms.Login("Strasse-old", BackendFactory.Password)));
        Assert.Contains($"\"dbuserid\":{second.Id}", await Post(client, "login.php", Forms.Login("straße-old", BackendFactory.Password)));
        // STRASSE-OLD folds to the same text as both stored names. Letting those two keep their
        // accounts must not make room for a third.
        Assert.Equal("3: name already exists", await Post(client, "register2.php", Registration("STRASSE-OLD")));
    }

    [SkippableTheory, MemberData(nameof(Stores_))]
    public async Task Names_stored_before_capitals_were_read_as_Latin_keep_their_accounts_and_take_their_look_alikes(StoreKind kind)
    {
        await using var backend = await BackendFactory.StartAsync(kind);
        // The older of two look-alikes keeps the plain key, though the newer holds it when the keys are given again.
        var cyrillic = await backend.RegisterAsync("oldname3");
        // Registration order matters: the Cyrillic name belongs to the account made first, so it
        // is the older of the pair.
        var latin = await backend.RegisterAsync("oldname4");
        var alone = await backend.RegisterAsync("oldname5");
        // As a store of the schema before holds them, with the keys of that time: МАМА11 was no MAMA11 then.
        var capitals = Storage.Migrations.All.ToList().FindIndex(m => m.Any(s => s.Contains("ADD COLUMN capital_key"))) + 1;
        // Takes the schema back to before capital_key. The index goes before the column it covers,
        // since a database may refuse to drop a column still in an index. Removing the version row
        // marks the step as not done for the next start; versions count from 1, hence the + 1 on
        // the list index.
        await backend.Store.WriteAsync(async sql =>
        {
            await sql.ExecAsync("DROP INDEX users_by_capital_key");
            await sql.ExecAsync("ALTER TABLE users DROP COLUMN capital_key");
            await sql.ExecAsync("DELETE FROM schema_version WHERE version = @v", ("v", capitals));
            foreach (var (id, name, key, fold) in new[]
                     {
                         (latin.Id, "MAMA11", "mama11", "mama11"), (cyrillic.Id, "МАМА11", "мама11", "мaмa11"),
                         (alone.Id, "ТОМ123", "том123", "тoм123"),
                     })
                await sql.ExecAsync("UPDATE users SET username = @name, name_key = @key, fold_key = @fold WHERE id = @id",
                    ("name", name), ("key", key), ("fold", fold), ("id", id));
            // Clears what the registrations may have recorded and leaves one row under the old
            // fold key of ТОМ123. Its address lies in a range reserved for documentation, so the
            // test's own loopback logons cannot produce it, and finding it later under tom123
            // proves that the row was moved.
            await sql.ExecAsync("DELETE FROM logon_addresses");
            return await sql.ExecAsync("INSERT INTO logon_addresses (name_key, address, last_at) VALUES ('тoм123', '192.0.2.9', 1)");
        });

        await using var restarted = await RestartAsync(backend);
        using var client = new HttpClient { BaseAddress = new Uri(restarted.Urls.First()) };
        // Both stored names now read as mama11 in Latin, yet each account must still be reached by
        // a spelling in its own script.
        Assert.Contains($"\"dbuserid\":{latin.Id}", await Post(client, "login.php", Forms.Login("mama11", BackendFactory.Password)));
        Assert.Contains($"\"dbuserid\":{cyrillic.Id}", await Post(client, "login.php", Forms.Login("МАМА11", BackendFactory.Password)));
        Assert.Contains($"\"dbuserid\":{alone.Id}", await Post(client, "login.php", Forms.Login("том123", BackendFactory.Password)));
        // ТОМ123 now also takes its Latin look-alike, which reaches it.
        Assert.Equal("3: name already exists", await Post(client, "register2.php", Registration("TOM123")));
        Assert.Contains($"\"dbuserid\":{alone.Id}", await Post(client, "login.php", Forms.Login("TOM123", BackendFactory.Password)));
        // Its owner's address followed the name to its new key.
        Assert.Equal(["tom123|192.0.2.9"], await backend.RowsAsync(
            "SELECT name_key, address FROM logon_addresses WHERE address = '192.0.2.9'"));
    }

    [SkippableTheory, MemberData(nameof(Stores_))]
    public async Task A_name_only_its_case_sets_apart_from_an_older_one_logs_on_to_its_own_account(StoreKind kind)
    {
        await using var backend = await BackendFactory.StartAsync(kind);
        var older = await backend.RegisterAsync("oldname6");
        var newer = await backend.RegisterAsync("oldname7");
        // As names that differed only in case were kept when case stopped counting: the newer with a numbered key.
        await backend.Store.WriteAsync(async sql =>
        {
            // The older row holds the plain key bobby-old and the newer one bobby-old# followed by
            // its id. No restart is needed, as these rows already have all three keys filled.
            await sql.ExecAsync("UPDATE users SET username = 'Bobby-old', name_key = 'bobby-old', fold_key = 'bobby-old', capital_key = 'bobby-old' WHERE id = @id",
                ("id", older.Id));
            return await sql.ExecAsync("UPDATE users SET username = 'bobby-old', name_key = @key, fold_key = @key, capital_key = @key WHERE id = @id",
                ("key", "bobby-old#" + newer.IdText), ("id", newer.Id));
        });

        // A lookup by key alone would give the older account here, since the plain key is its own.
        // The exact stored spelling has to win over the key.
        Assert.Contains($"\"dbuserid\":{newer.Id}", await backend.PostTextAsync("login.php", null, Forms.Login("bobby-old", BackendFactory.Password)));
        Assert.Contains($"\"dbuserid\":{older.Id}", await backend.PostTextAsync("login.php", null, Forms.Login("Bobby-old", BackendFactory.Password)));
        // BOBBY-OLD matches neither stored spelling, so the key decides, and that leads to the
        // older account.
        Assert.Contains($"\"dbuserid\":{older.Id}", await backend.PostTextAsync("login.php", null, Forms.Login("BOBBY-OLD", BackendFactory.Password)));
    }

    // The same store and data folder served by a new backend, as after an upgrade.
    private static Task<Microsoft.AspNetCore.Builder.WebApplication> RestartAsync(BackendFactory backend) =>
        BackendHost.StartAsync(new BackendSettings
        {
            Urls = "http://127.0.0.1:0",
            DataDir = backend.Settings.DataDir,
            PostgresConnectionString = backend.Settings.PostgresConnectionString,
            ConfigureLogging = _ => { },
        });

    /// <summary>
    /// Sends the fields as a form to the given host and returns the body whatever the status, so
    /// callers must tell success from refusal by the text.
    /// </summary>
    private static async Task<string> Post(HttpClient client, string script, (string Name, string Value)[] fields) =>
        await (await client.PostAsync("/php_scripts/" + script,
            new FormUrlEncodedContent(fields.Select(f => KeyValuePair.Create(f.Name, f.Value))))).Content.ReadAsStringAsync();

    /// <summary>
    /// The refused addresses hold a second recipient, a display name, a line break that would begin
    /// a new mail header, or no full address at all. Spaces around an address are tolerated, unlike
    /// those around a user name, and plus signs, apostrophes and accented first names are allowed.
    /// </summary>
    public static TheoryData<StoreKind, (string Email, string FirstName, bool Kept)> Addresses => Stores.Cross(
        ("a@example.org, evil@example.net", "Ada", false), ("a@example.org;evil@example.net", "Ada", false),
        ("Eve <eve@example.org>", "Ada", false), ("\"Eve\" eve@example.org", "Ada", false),
        ("a@example.org\r\nBcc: evil@example.net", "Ada", false), ("nobody", "Ada", false), ("a@", "Ada", false),
        ("ok@example.org", "Ada\r\nBcc: evil@example.net", false), ("ok@example.org", "A\u200Eda", false),
        ("  ok@example.org ", "Ada", true), ("o'k+tag@sub.example.org", "Zoë", true));

    [SkippableTheory, MemberData(nameof(Addresses))]
    public async Task An_e_mail_is_one_plain_address_and_a_first_name_has_no_hidden_characters(StoreKind kind,
        (string Email, string FirstName, bool Kept) c)
    {
        await using var backend = await BackendFactory.StartAsync(kind);
        using var response = await backend.PostAsync("register2.php", null, Registration("mailuser1", c.Email, c.FirstName));
        Assert.Equal(c.Kept ? 200 : 400, (int)response.StatusCode);
        // Status and store are checked together, so a 400 that had still written the account would
        // fail.
        Assert.Equal(c.Kept, (await backend.DumpStoreAsync()).Contains("mailuser1"));
    }

    [SkippableTheory, MemberData(nameof(Stores_))]
    public async Task The_reset_mail_goes_to_one_address_and_names_the_account_by_number_only(StoreKind kind)
    {
        await using var backend = await BackendFactory.StartAsync(kind);
        // The user name reads like an instruction in a mail, which is why the message may give the
        // account's number but not its name.
        var user = await backend.RegisterAsync("Click here now", email: "owner@example.org");
        // The name is sent in other capitals than it was registered with; the request must still
        // find the account.
        Assert.Equal("1", await backend.PostTextAsync("passwordcodereset.php", null,
            ("c_email", "owner@example.org"), ("c_username", "click HERE now")));

        // Assert.Single returns the only file and fails on none or several, so exactly one mail
        // was written.
        var mail = File.ReadAllText(Assert.Single(Directory.GetFiles(backend.Outbox, "*.eml")));
        // The line break straight after the address shows that no second recipient follows it.
        Assert.Contains("To: owner@example.org\r\n", mail);
        Assert.Contains($"account number {user.Id}.", mail);
        // Case is ignored because the stored and the posted spelling differ in it, and neither may
        // appear in the mail.
        Assert.DoesNotContain("click", mail, StringComparison.OrdinalIgnoreCase);
    }
}
