/*
 * Damages the things an app reads at start (the SQLite preferences, the notification schedule, the
 * session token and the data folder), then opens each with its real reader and checks what is left
 * on disk, in the notice and in the log. The readers of one test share a DamagedFiles, so its kept
 * copies and its waiting notice build up across every reader that test opens. Damaged content
 * mostly ends in AssertSetAside, while paths that cannot be used at all go through MakeUnusable,
 * Refusing and UseReader. TakeNotice gives a notice out once, so each test reads it a single time
 * and expects null afterwards.
 */
using System.Text;
using Microsoft.Data.Sqlite;
using Selvaren.Testing;

namespace Selvaren.Platform.Tests;

/// <summary>
/// Every file and store the app reads at start, in the damaged forms a crash, a full disk or a stray copy
/// leaves: the reader starts fresh, the damaged file is kept beside the original byte for byte, the person
/// is told once and the log says why.
/// </summary>
public sealed class DamagedFileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the folder, the log and the notices start
    /// empty; the checks for a single copy or a single log line depend on that.
    /// </summary>
    private readonly TempFolder temp = new();
    private readonly MemoryLog log = new();
    private readonly DamagedFiles damaged;

    /// <summary>
    /// No test moves this clock on, so all files set aside in one test see the same time, which is
    /// what makes two copies of one name compete for a name.
    /// </summary>
    public DamagedFileTests() => damaged = new DamagedFiles(log, new ManualClock());

    public void Dispose() => temp.Dispose();

    /// <summary>
    /// The fixed seed gives the same bytes for a given length on each call, so a failing case can
    /// be repeated.
    /// </summary>
    private static byte[] RandomBytes(int length)
    {
        var bytes = new byte[length];
        new Random(21).NextBytes(bytes);
        return bytes;
    }

    /// <summary>
    /// MakeStore turns these names into files. It has no arm for the last one, which falls to its
    /// default, so a new name added here without an arm would quietly build the store with another
    /// column.
    /// </summary>
    public static TheoryData<string> DamagedStores => ["random bytes", "truncated", "no prefs table", "prefs without its columns", "prefs without its key", "prefs with another column"];

    [Theory]
    [MemberData(nameof(DamagedStores))]
    public void A_damaged_prefs_store_is_set_aside_and_a_fresh_one_takes_its_place(string form)
    {
        var file = temp.File("prefs.sqlite");
        MakeStore(file, form);
        // Read after the damage and before the reader opens the file, because these are the bytes
        // the kept copy has to match.
        var before = File.ReadAllBytes(file);

        using (var prefs = new SqlitePreferences(file, damaged))
        {
            Assert.Empty(prefs.Entries());
            prefs.SetInt("creditsGiven", 1);
            // The fresh store has to take a batch as well as a single write; the value 5 is looked
            // for after reopening.
            prefs.WriteTogether(b => b.SetInt("pluvosEarnt", 5).SetInt("pluvosBalance", 5));
        }
        // The same DamagedFiles is passed again, so if the fresh store were itself judged damaged
        // there would be a second copy and AssertSetAside would fail.
        using (var reopened = new SqlitePreferences(file, damaged))
            Assert.Equal(5, reopened.GetInt("pluvosBalance"));

        AssertSetAside("prefs.sqlite", before, "Your settings could not be read");
    }

    [Fact]
    public void A_sound_store_an_empty_file_and_a_store_of_no_tables_are_used_as_they_are()
    {
        var file = temp.File("prefs.sqlite");
        using (var prefs = new SqlitePreferences(file, damaged)) prefs.SetString("username", "annabel");
        using (var again = new SqlitePreferences(file, damaged)) Assert.Equal("annabel", again.GetString("username"));
        // SQLite takes a file of zero bytes for a database without tables, so this is a store not
        // yet filled. The form "no prefs table" differs in holding some other table, and that one
        // is set aside.
        File.WriteAllBytes(temp.File("empty.sqlite"), []);
        using (new SqlitePreferences(temp.File("empty.sqlite"), damaged)) { }

        Assert.Null(damaged.TakeNotice());
        Assert.Empty(damaged.KeptCopies);
    }

    [Fact]
    public void What_a_damaged_store_held_only_in_its_write_ahead_log_is_in_the_copy_kept()
    {
        var file = temp.File("prefs.sqlite");
        var writer = temp.File("writer.sqlite");
        // Without pooling, disposing the connection really closes the file instead of leaving a
        // handle open behind the test.
        using (var open = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = writer, Pooling = false }.ToString()))
        {
            open.Open();
            using var command = open.CreateCommand();
            // Turning the automatic checkpoint off keeps the row out of the main file. The table
            // has the right columns but no primary key, the same fault as "prefs without its key",
            // so the reader will set the store aside.
            command.CommandText = "PRAGMA journal_mode=WAL; PRAGMA wal_autocheckpoint=0; CREATE TABLE prefs (key TEXT, type INTEGER, value TEXT); INSERT INTO prefs VALUES ('username', 2, 'annabel');";
            command.ExecuteNonQuery();
            // Copied while the writer is open: the row is in the log alone, as after a kill.
            File.Copy(writer, file);
            // Both copies must be made before the connection closes, since closing the last
            // connection to a WAL database normally folds the log into the main file and deletes
            // it.
            File.Copy(writer + "-wal", file + "-wal");
        }

        using (new SqlitePreferences(file, damaged)) { }

        var copy = Assert.Single(damaged.KeptCopies);
        using var kept = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = copy, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        kept.Open();
        using var read = kept.CreateCommand();
        read.CommandText = "SELECT value FROM prefs WHERE key = 'username';";
        // The row was never in the main file, so it can be read here only if the content of the
        // log went along with the copy.
        Assert.Equal("annabel", read.ExecuteScalar());
    }

    /// <summary>
    /// Most of these are valid JSON of the wrong shape: null lists or elements, a null or
    /// incomplete entry, an unusable NextId, or a top level that is no object. The last two are
    /// text cut off in the middle and a marker that the test replaces with random bytes.
    /// </summary>
    public static TheoryData<string> DamagedSchedules =>
    [
        """{"Pending":null}""", """{"Pending":[null]}""", """{"Channels":null}""", """{"Shown":null}""", """{"Shown":[null]}""",
        """{"Channels":[{"Id":null}]}""", """{"Pending":[{"Id":1,"FireAtUtcTicks":0}]}""", """{"NextId":0}""", """{"NextId":"one"}""",
        "[]", "null", "\"text\"", """{"NextId":3,"Channels":[{"Id":"channel_id","Na""", "RANDOM",
    ];

    [Theory]
    [MemberData(nameof(DamagedSchedules))]
    public void A_damaged_notification_schedule_is_set_aside_and_reminders_work_from_an_empty_one(string content)
    {
        var file = temp.File("notifications.json");
        var before = content == "RANDOM" ? RandomBytes(512) : Encoding.UTF8.GetBytes(content);
        File.WriteAllBytes(file, before);
        var clock = new ManualClock();
        var shown = new List<string>();

        var app = new LocalNotifications(file, clock, new Presenter(shown), log, damaged);
        app.RegisterChannel(new NotificationChannel("channel_id", "Default Channel", "CT scan", 3));
        // Due at the clock's present time, so one Poll delivers it without moving the clock.
        var id = app.Schedule("channel_id", "Selvaren Alert", "Ready", clock.UtcNow);
        app.Poll();

        Assert.Equal(["Ready"], shown);
        Assert.Equal(NotificationStatus.Delivered, app.Status(id));
        AssertSetAside("notifications.json", before, "Your reminders could not be read");
    }

    [Fact]
    public void The_next_start_sweeps_the_temporary_files_of_killed_schedule_writes_but_not_a_live_one()
    {
        var file = temp.File("notifications.json");
        // A leading dot, the schedule's file name, a GUID and .tmp make up the pattern that may be
        // swept. The names in others each miss it: one belongs to the token file, the other has
        // neither dot nor GUID.
        string[] stale = [.. Enumerable.Range(0, 3).Select(_ => $".notifications.json.{Guid.NewGuid():N}.tmp")];
        var live = $".notifications.json.{Guid.NewGuid():N}.tmp";
        string[] others = [$".session.token.{Guid.NewGuid():N}.tmp", "notifications.json.tmp"];
        foreach (var name in stale.Concat(others).Append(live)) File.WriteAllText(temp.File(name), "{\"Pend");

        // The live file has the same kind of name and content as the stale ones; only this open
        // handle, which shares nothing, sets it apart. It must stay open while the constructor
        // sweeps.
        using (new FileStream(temp.File(live), FileMode.Open, FileAccess.ReadWrite, FileShare.None))
            Assert.Equal(stale.Length, new LocalNotifications(file, new ManualClock(), new Presenter([]), log, damaged).RemovedStaleTemps);

        // Three stale files are gone and three names remain, the two others and the live one. The
        // exact list also shows that starting up writes no schedule file.
        Assert.Equal(others.Append(live).Order(StringComparer.Ordinal), Directory.GetFiles(temp.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// The cases vary a form of two lines, an origin with its port and then the token: no content,
    /// no token, a bad origin, a missing port, a control character in the token and a line too
    /// many. Empty content counts as damage here, unlike an empty preferences file.
    /// </summary>
    [Theory]
    [InlineData("RANDOM")]
    [InlineData("")]
    [InlineData("https://backend.test:443\n")]
    [InlineData("not an origin\ntok-1\n")]
    [InlineData("https://backend.test\ntok-1\n")]
    [InlineData("https://backend.test:443\ntok\u00071\n")]
    [InlineData("https://backend.test:443\ntok-1\nextra\n")]
    public void A_damaged_token_file_is_removed_not_kept_and_the_person_is_asked_to_log_on_again(string content)
    {
        var file = temp.File("session.token");
        File.WriteAllBytes(file, content == "RANDOM" ? RandomBytes(300) : Encoding.UTF8.GetBytes(content));

        var tokens = new FileSessionTokenStore(file, damaged);

        Assert.Null(tokens.TokenFor(new Uri("https://backend.test/login.php")));
        Assert.False(File.Exists(file));
        // An empty folder proves that no copy was kept under another name either, which is where
        // the token differs from the other stores.
        Assert.Empty(Directory.GetFiles(temp.Path));
        Assert.Equal("Your saved sign-in could not be read. " + FileSessionTokenStore.LogOnAgain, damaged.TakeNotice());
        Assert.Null(damaged.TakeNotice());
        tokens.Save(new Uri("https://backend.test/login.php"), "tok-2");
        // Saved for one path and found by a new store for another path of the same origin, so the
        // token belongs to the origin and not to the full address.
        Assert.Equal("tok-2", new FileSessionTokenStore(file, damaged).TokenFor(new Uri("https://backend.test/x")));
        Assert.Null(damaged.TakeNotice());
    }

    /// <summary>
    /// A record for ReadRecord to fill. The number cannot hold a null, while a null for the text
    /// leaves its initial value, and the two record tests below rely on that difference.
    /// </summary>
    public sealed class Profile
    {
        public float cigsPerDay;
        public string name = "";
    }

    [Theory]
    [InlineData("""{"cigsPerDay":12,"name":"a""")]
    [InlineData("RANDOM")]
    [InlineData("[1,2]")]
    [InlineData("null")]
    [InlineData("""{"cigsPerDay":"many"}""")]
    [InlineData("""{"cigsPerDay":null}""")]
    [InlineData("""{"name":{"first":"a"}}""")]
    public void A_data_folder_record_that_cannot_be_read_is_set_aside_and_reads_as_missing(string content)
    {
        var files = new DataFolder(temp.File("files"), damaged);
        var before = content == "RANDOM" ? RandomBytes(200) : Encoding.UTF8.GetBytes(content);
        // The leading slash in "/habit1.json" is relative to the data folder, so the reader looks
        // for the file written here.
        File.WriteAllBytes(Path.Combine(files.Path, "habit1.json"), before);

        Assert.Null(files.ReadRecord<Profile>("/habit1.json", "your smoking profile"));
        Assert.False(files.Exists("/habit1.json"));
        // The second read finds no file and must stay quiet; a further copy or notice would fail
        // the single checks in AssertSetAside.
        Assert.Null(files.ReadRecord<Profile>("/habit1.json", "your smoking profile"));

        AssertSetAside("files/habit1.json", before, "Your smoking profile could not be read");
    }

    [Fact]
    public void A_readable_record_keeps_its_file_and_nulls_keep_the_defaults()
    {
        var files = new DataFolder(temp.File("files"), damaged);
        files.WriteText("/habit1.json", """{"cigsPerDay":12,"name":null,"unknown":[null]}""");

        var read = files.ReadRecord<Profile>("/habit1.json", "your smoking profile");

        // The 12 is taken over, the null name keeps its initial value and the unknown key is
        // skipped, so none of the three counts as damage.
        Assert.Equal((12f, ""), (read!.cigsPerDay, read.name));
        Assert.True(files.Exists("/habit1.json"));
        Assert.Null(damaged.TakeNotice());
    }

    [Fact]
    public void Two_files_set_aside_in_one_second_keep_apart_and_are_told_together_once()
    {
        // The first a.json is moved away before the second is written, so one path is set aside
        // twice at the same clock time and the copies need different names.
        foreach (var name in new[] { "a.json", "a.json", "b.json" })
        {
            File.WriteAllText(temp.File(name), name);
            damaged.SetAside(temp.File(name), name == "a.json" ? "your habits" : "your reminders", "test");
        }

        Assert.Equal(3, damaged.KeptCopies.Distinct().Count());
        Assert.All(damaged.KeptCopies, copy => Assert.True(File.Exists(copy)));
        var notice = damaged.TakeNotice()!;
        // Three files but two descriptions: "your habits" is named once although it was reported
        // twice, and only the first letter of the sentence is made a capital.
        Assert.StartsWith("Your habits and your reminders could not be read, so the app started afresh. The old files are kept as ", notice);
        Assert.All(damaged.KeptCopies, copy => Assert.Contains(Path.GetFileName(copy), notice));
        Assert.EndsWith(" in " + temp.Path + ".", notice);
        Assert.Null(damaged.TakeNotice());
    }

    /// <summary>Every path a reader uses at start, in each way it can stand unusable rather than hold damaged content.</summary>
    public static TheoryData<string, string, string> UnusablePaths => new()
    {
        { "prefs.sqlite", "a folder", "Your settings" },
        { "prefs.sqlite", "unreadable", "Your settings" },
        { "prefs.sqlite-wal", "a folder", "Your settings" },
        { "notifications.json", "a folder", "Your reminders" },
        { "notifications.json", "unreadable", "Your reminders" },
        { "files", "a plain file", "Your saved answers and choices" },
        { "files", "unreadable", "Your saved answers and choices" },
        { "files/habit1.json", "a folder", "Your smoking profile" },
        { "files/habit1.json", "unreadable", "Your smoking profile" },
        { "session.token", "a folder", "Your saved sign-in" },
    };

    [Theory]
    [MemberData(nameof(UnusablePaths))]
    public void A_path_that_cannot_be_used_is_set_aside_as_it_was_and_the_reader_starts_fresh(string relative, string form, string told)
    {
        var path = temp.File(relative);
        // A fault in the -wal path is a fault of the whole store, so the copy is named after
        // prefs.sqlite and not after the log.
        var store = relative.StartsWith("prefs.sqlite", StringComparison.Ordinal) ? temp.File("prefs.sqlite") : path;
        // Makes a sound store first, so that the folder put in place of its log is the only thing
        // wrong.
        if (relative == "prefs.sqlite-wal") new SqlitePreferences(store).Dispose();
        MakeUnusable(path, form);

        // The refusal covers the reader alone and is lifted before the checks, which have to open
        // the kept copy themselves.
        using (Refusing(path, "open", form))
            UseReader(relative);

        var copy = Assert.Single(damaged.KeptCopies);
        Assert.StartsWith(store + DamagedFiles.Marker, copy);
        // The log moves with its store and keeps its suffix after the copy's name, so the folder
        // that caused the trouble is found there.
        var kept = relative == "prefs.sqlite-wal" ? copy + "-wal" : copy;
        Assert.Equal("kept", File.ReadAllText(IsFolder(relative, form) ? Path.Combine(kept, "note") : kept));
        var notice = damaged.TakeNotice();
        Assert.StartsWith(told + " could not be read, so the app started afresh.", notice);
        Assert.Null(damaged.TakeNotice());
        Assert.Single(log.Lines, l => l.Contains(copy, StringComparison.Ordinal));
        // The fresh one is used from now on: the next start is quiet.
        UseReader(relative);
        Assert.Null(damaged.TakeNotice());
    }

    [Theory]
    [InlineData("prefs.sqlite", "unreadable")]
    [InlineData("notifications.json", "a folder")]
    [InlineData("files", "a plain file")]
    public void A_path_that_can_be_neither_used_nor_moved_is_left_as_it_was_and_the_person_told_which_to_mend(string relative, string form)
    {
        var path = temp.File(relative);
        MakeUnusable(path, form);

        // The two refusals stack: the inner one answers for "move" and passes "open" on to the
        // outer one. For "a folder" and "a plain file" the outer one adds nothing, since such a
        // path already fails by what stands there.
        using (Refusing(path, "open", form))
        using (Refusing(path, "move", "refused"))
            UseReader(relative);

        Assert.Empty(damaged.KeptCopies);
        Assert.Equal("kept", File.ReadAllText(IsFolder(relative, form) ? Path.Combine(path, "note") : path));
        // The path is the only entry left, so the reader put neither a copy nor a replacement
        // beside it.
        Assert.Equal([path], Directory.GetFileSystemEntries(temp.Path));
        var notice = damaged.TakeNotice()!;
        Assert.EndsWith($" could not be read. Please move or repair {path}: the app leaves it as it is and starts without it this time.", notice);
        Assert.Single(log.Lines, l => l.Contains(path + " could not be used", StringComparison.Ordinal));
    }

    /// <summary>Opens the reader of the path, proves it works and that what it wrote reads back.</summary>
    private void UseReader(string relative)
    {
        switch (relative)
        {
            case "prefs.sqlite" or "prefs.sqlite-wal":
                using (var prefs = new SqlitePreferences(temp.File("prefs.sqlite"), damaged))
                {
                    // Adds to the old value instead of setting it, so the check holds for a fresh
                    // store (0 to 5) and again when a second call opens the same store (5 to 10).
                    prefs.SetInt("pluvosBalance", prefs.GetInt("pluvosBalance") + 5);
                    Assert.True(prefs.GetInt("pluvosBalance") >= 5);
                }
                break;
            case "notifications.json":
                var clock = new ManualClock();
                var shown = new List<string>();
                var app = new LocalNotifications(temp.File(relative), clock, new Presenter(shown), log, damaged);
                app.RegisterChannel(new NotificationChannel("channel_id", "Default Channel", "CT scan", 3));
                app.Schedule("channel_id", "Selvaren Alert", "Ready", clock.UtcNow);
                app.Poll();
                Assert.Equal(["Ready"], shown);
                break;
            case "session.token":
                var tokens = new FileSessionTokenStore(temp.File(relative), damaged);
                tokens.Save(new Uri("https://backend.test/login.php"), "tok-1");
                Assert.Equal("tok-1", new FileSessionTokenStore(temp.File(relative), damaged).TokenFor(new Uri("https://backend.test/x")));
                break;
            // Serves both "files" and "files/habit1.json". In either case the profile has to read
            // as missing, and the folder must still take a write, a read and a delete.
            default:
                var files = new DataFolder(temp.File("files"), damaged);
                Assert.Null(files.ReadRecord<Profile>("/habit1.json", "your smoking profile"));
                files.WriteText("/userinfo.json", "{}");
                Assert.Equal("{}", files.ReadText("/userinfo.json"));
                files.Delete("/userinfo.json");
                // A run that could not have its folder kept one of its own in the temp folder.
                if (!files.Path.StartsWith(temp.Path, StringComparison.Ordinal)) Directory.Delete(files.Path, recursive: true);
                break;
        }
    }

    /// <summary>The files folder that may not be opened is a folder; every other unreadable form is a file.</summary>
    private static bool IsFolder(string relative, string form) => form == "a folder" || (relative == "files" && form == "unreadable");

    /// <summary>
    /// Whatever the form, the text "kept" is left behind, in the file itself or in a note inside
    /// the folder, so a test can recognise the thing after it was moved or left alone.
    /// </summary>
    private void MakeUnusable(string path, string form)
    {
        // Needed for "files/habit1.json", whose parent folder does not exist yet.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        if (IsFolder(Path.GetRelativePath(temp.Path, path), form))
        {
            Directory.CreateDirectory(path);
            File.WriteAllText(Path.Combine(path, "note"), "kept");
        }
        else File.WriteAllText(path, "kept");
    }

    /// <summary>The tests run as root, who may open anything: the platform is told to fail as it does for the person.</summary>
    private static Restore Refusing(string path, string operation, string form)
    {
        // The handler in force is remembered for two uses: calls that do not match are passed on
        // to it, and it is put back on disposal. Nested refusals must therefore be disposed in
        // reverse order, as stacked using statements do.
        var before = UnusablePath.Fault.Value;
        // The other forms are wrong on the disk itself and need no pretended failure; for them the
        // handler stays as it was.
        if (form is "unreadable" or "refused")
            UnusablePath.Fault.Value = (p, op) => p == path && op == operation
                ? new UnauthorizedAccessException($"Access to the path '{p}' is denied.")
                : before?.Invoke(p, op);
        return new Restore(() => UnusablePath.Fault.Value = before);
    }

    private sealed class Restore(Action undo) : IDisposable
    {
        public void Dispose() => undo();
    }

    /// <summary>
    /// Takes the notice and expects none after it, so a test calls this last and must not have read
    /// the notice before. It also requires exactly one kept copy and one log line naming it in the
    /// whole test.
    /// </summary>
    private void AssertSetAside(string relative, byte[] before, string told)
    {
        var copy = Assert.Single(damaged.KeptCopies);
        Assert.StartsWith(temp.File(relative) + DamagedFiles.Marker, copy);
        Assert.Equal(before, File.ReadAllBytes(copy));
        var notice = damaged.TakeNotice();
        Assert.NotNull(notice);
        Assert.StartsWith(told, notice);
        Assert.Contains(Path.GetFileName(copy), notice);
        Assert.Null(damaged.TakeNotice());
        Assert.Single(log.Lines, l => l.Contains(copy, StringComparison.Ordinal));
    }

    private static void MakeStore(string file, string form)
    {
        if (form == "random bytes")
        {
            File.WriteAllBytes(file, RandomBytes(8192));
            return;
        }
        if (form == "truncated")
        {
            // Opened without a DamagedFiles, since this store is sound. It must be disposed before
            // its bytes are read below, so that its writes are finished and the file is free.
            using (var prefs = new SqlitePreferences(file))
                prefs.WriteTogether(b =>
                {
                    for (var i = 0; i < 400; i++) b.SetString("key" + i, new string('v', 200));
                });
            var bytes = File.ReadAllBytes(file);
            // The 400 values alone come to 80,000 characters, so the first third keeps the start
            // of the file, with the SQLite header, and loses much of the data behind it.
            File.WriteAllBytes(file, bytes[..(bytes.Length / 3)]);
            return;
        }
        // All four are sound SQLite databases with the wrong schema. In the last, the added column
        // may not be null and has no default, so an insert giving only key, type and value would
        // fail.
        var sql = form switch
        {
            "no prefs table" => "CREATE TABLE notes (id INTEGER PRIMARY KEY, text TEXT); INSERT INTO notes(text) VALUES ('kept');",
            "prefs without its columns" => "CREATE TABLE prefs (name TEXT, data BLOB); INSERT INTO prefs VALUES ('a', x'00');",
            "prefs without its key" => "CREATE TABLE prefs (key TEXT, type INTEGER, value TEXT); INSERT INTO prefs VALUES ('a', 1, '2');",
            _ => "CREATE TABLE prefs (key TEXT PRIMARY KEY, type INTEGER, value TEXT, note TEXT NOT NULL);",
        };
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// Stands in for the desktop and records only the texts, in the order shown, which the tests
    /// compare with the single reminder they scheduled.
    /// </summary>
    private sealed class Presenter(List<string> shown) : INotificationPresenter
    {
        public Task<uint> ShowAsync(string title, string text, NotificationChannel channel)
        {
            shown.Add(text);
            return Task.FromResult(1u);
        }

        public Task CloseAsync(uint handle) => Task.CompletedTask;
    }
}
