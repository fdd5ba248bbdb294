/*
 * Damages one path in a fresh data folder, starts the built app on it twice, and compares what it
 * printed, logged and kept. Cases gives the path, the form of damage, the scene to start in and
 * the opening words of the notice; Damage carries it out and returns the bytes that the copy set
 * aside must still hold. Two more tests cover a backend store that stays in place and the notice
 * --print-prefs gives. Notices, Query and Snapshot turn output, databases and paths into values
 * that can be compared.
 */
using System.Text;
using Microsoft.Data.Sqlite;
using Selvaren.Desktop;
using Selvaren.Platform;

namespace Selvaren.Journeys;

/// <summary>
/// The built app, started headless on a data folder where one file or store it reads at start is damaged:
/// it starts, the damaged file is kept beside the original as it was, the person is told once (the status
/// line, printed without a window), the log says why, and the next start is quiet.
/// </summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class DamagedStartTests : IDisposable
{
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "selvaren-damaged-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A file of mode 000 does not stop this: deleting needs write access to the folder, not to
        // the file.
        try { Directory.Delete(dataDir, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// A form that Damage has no case for is itself the text written to the file, as with "[]" or
    /// "null". A new named form therefore needs its own case there, or its name ends up as the
    /// file's content.
    /// </summary>
    public static TheoryData<string, string, string, string> Cases => new()
    {
        { "prefs.sqlite", "random bytes", "start", "Your settings" },
        { "prefs.sqlite", "truncated store", "start", "Your settings" },
        { "prefs.sqlite", "another schema", "start", "Your settings" },
        { "prefs.sqlite", "prefs without its columns", "dashboard", "Your settings" },
        { "notifications.json", """{"Pending":null}""", "start", "Your reminders" },
        { "notifications.json", """{"Pending":[null]}""", "start", "Your reminders" },
        { "notifications.json", """{"Channels":null}""", "start", "Your reminders" },
        { "notifications.json", """{"Shown":null}""", "start", "Your reminders" },
        { "notifications.json", """{"NextId":4,"Channels":[{"Id":"chan""", "start", "Your reminders" },
        { "notifications.json", "random bytes", "start", "Your reminders" },
        { "notifications.json", "[]", "start", "Your reminders" },
        { "session.token", "random bytes", "start", "Your saved sign-in" },
        { "files/userinfo.json", """{"User_id":"7","Username":"ann""", "profile", "Your profile details" },
        { "files/habit1.json", """{"JSONcigsPerDay":[null]}""", "profile", "Your smoking profile" },
        { "files/ScreenDisplay.json", "random bytes", "switchtoVR", "Your start screen choices" },
        { "files/Bio.json", "[]", "localbio", "Your age, height and weight" },
        { "files/saveFile.json", "null", "smokingnotes", "Your habits" },
        { "files/reasons2.json", """{"cost":{"a":1}}""", "reasonsold", "Your reasons for quitting" },
        { "backend/selvaren.db", "random bytes", "start", "Your account data on this device" },
        { "backend/selvaren.db", "users of another kind", "start", "Your account data on this device" },
        // A path can be unusable with sound content: a folder or a file in its place, or closed to the person.
        { "prefs.sqlite", "a folder", "start", "Your settings" },
        { "prefs.sqlite", "unreadable", "dashboard", "Your settings" },
        { "notifications.json", "a folder", "start", "Your reminders" },
        { "notifications.json", "unreadable", "start", "Your reminders" },
        { "files", "a plain file", "profile", "Your saved answers and choices" },
        { "backend/selvaren.db", "a folder", "start", "Your account data on this device" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_app_starts_sets_the_damaged_file_aside_and_says_so_once(string file, string form, string scene, string told)
    {
        var path = Path.Combine(dataDir, file);
        // Must come before the first start, since these bytes are what the copy is later held
        // against.
        var before = Damage(path, form);

        // The embedded backend's store is read only when the app hosts it, as it does by default.
        string[] args = ["--headless", "--frames", "5", "--scene", scene, "--data-dir", dataDir,
            .. file.StartsWith("backend/", StringComparison.Ordinal) ? ["--backendBaseUrl", Selvaren.App.Core.AppSettings.LoopbackDefault] : Array.Empty<string>()];
        // Root may open any file: one closed to the person is tried by a run without that power.
        Func<string[], (int Code, string Out, string Err)> run = form == "unreadable" ? AppProcess.RunUnprivileged : AppProcess.Run;
        var first = run(args);

        Assert.True(first.Code == 0, first.Err);
        // Fails on no notice as well as on two, and hands back the one found.
        var notice = Assert.Single(Notices(first.Out));
        Assert.StartsWith(told + " could not be read", notice);
        // Folders are listed as well as files, because the thing set aside may be a folder.
        // SQLite's -wal and -shm companions carry the copy's name too and would otherwise count as
        // further copies.
        var copies = Directory.GetFileSystemEntries(Path.GetDirectoryName(path)!, Path.GetFileName(path) + DamagedFiles.Marker + "*")
            .Where(c => !c.EndsWith("-wal", StringComparison.Ordinal) && !c.EndsWith("-shm", StringComparison.Ordinal)).ToList();
        if (file == "session.token") Assert.Empty(copies); // a secret is not kept
        else
        {
            var copy = Assert.Single(copies);
            // The backend's store is switched to its log mode as it opens, before its schema is found wrong: what it held is kept.
            if (form == "users of another kind") Assert.Equal("annabel", Query(copy, "SELECT name FROM users"));
            else Assert.Equal(before, Snapshot(copy));
            // The notice gives the copy by its file name, while the log line checked next holds
            // its full path.
            Assert.Contains(Path.GetFileName(copy), notice);
            Assert.Single(File.ReadAllLines(Path.Combine(dataDir, "diagnostic.log")), l => l.Contains(copy, StringComparison.Ordinal));
        }

        // Same arguments on the same folder: the first run must have left a state that can be read
        // without another notice.
        var second = run(args);
        Assert.True(second.Code == 0, second.Err);
        Assert.Empty(Notices(second.Out));
        // The pattern is wider than the first one: a marked copy of another file in this folder
        // counts too. For session.token the number stays 0, for the other cases 1.
        Assert.Equal(copies.Count, Directory.GetFileSystemEntries(Path.GetDirectoryName(path)!, "*" + DamagedFiles.Marker + "*").Count(c => !c.EndsWith("-wal", StringComparison.Ordinal) && !c.EndsWith("-shm", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_backends_own_store_that_its_schema_update_fails_on_is_left_in_place_and_the_app_starts_without_it()
    {
        var store = Path.Combine(dataDir, "backend", "selvaren.db");
        Directory.CreateDirectory(Path.GetDirectoryName(store)!);
        using (var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = store, Pooling = false }.ToString()))
        {
            db.Open();
            using var command = db.CreateCommand();
            // The schema_version table, though empty, sets this store apart from the "users of
            // another kind" case, which has only the users table and is moved aside. The users
            // table lacks the backend's columns, so the update fails on it.
            command.CommandText = "CREATE TABLE schema_version (version INTEGER PRIMARY KEY, applied_at BIGINT NOT NULL); CREATE TABLE users (name TEXT); INSERT INTO users VALUES ('annabel');";
            command.ExecuteNonQuery();
        }

        // AppProcess sets a remote-looking backend address in the environment. Without the
        // loopback address given here the app would host no backend and would not open this store.
        var run = AppProcess.Run("--headless", "--frames", "5", "--data-dir", dataDir, "--backendBaseUrl", Selvaren.App.Core.AppSettings.LoopbackDefault);

        Assert.True(run.Code == 0, run.Err);
        // Comparing with a list of one checks the full wording and that no second notice, such as
        // one about a copy, is printed.
        Assert.Equal(["Your account data on this device could not be read. " + EmbeddedBackend.NotHosted], Notices(run.Out));
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(store)!, "*" + DamagedFiles.Marker + "*"));
        // The row is read from the original path, so the failed update has neither moved nor
        // emptied the store.
        Assert.Equal("annabel", Query(store, "SELECT name FROM users"));
    }

    [Fact]
    public void The_store_tool_tells_on_the_terminal_when_it_finds_the_store_damaged()
    {
        Damage(Path.Combine(dataDir, "prefs.sqlite"), "random bytes");

        var run = AppProcess.Run("--print-prefs", "--data-dir", dataDir);

        Assert.True(run.Code == 0, run.Err);
        // The notice goes to the error stream, so standard output holds nothing but pref lines;
        // AppProcess.Prefs splits each of those at its tabs and would fail on other text.
        Assert.Equal("", run.Out);
        Assert.StartsWith("Your settings could not be read", run.Err);
        Assert.Single(Directory.GetFiles(dataDir, "prefs.sqlite" + DamagedFiles.Marker + "*"));
    }

    /// <summary>
    /// "status notice: Your settings ..." becomes "Your settings ..."; lines without the prefix,
    /// such as the app's other output, are dropped.
    /// </summary>
    private static List<string> Notices(string output) =>
        output.Split('\n').Where(l => l.StartsWith("status notice: ", StringComparison.Ordinal)).Select(l => l["status notice: ".Length..]).ToList();

    /// <summary>
    /// Answers the first column of the first row, or null when there is no row. Read-only mode
    /// keeps the check from creating a missing file, and without pooling the file is closed on
    /// return.
    /// </summary>
    private static object? Query(string file, string sql)
    {
        using var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        db.Open();
        using var command = db.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    /// <summary>What a path holds: a file's bytes, or those of the note in a folder.</summary>
    private static byte[] Snapshot(string path) => File.ReadAllBytes(Directory.Exists(path) ? Path.Combine(path, "note") : path);

    /// <summary>Writes the damaged form and answers what it left there.</summary>
    private static byte[] Damage(string path, string form)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        switch (form)
        {
            case "a folder":
                Directory.CreateDirectory(path);
                // Snapshot looks for this name when the path is a folder, so the two must stay the
                // same.
                File.WriteAllText(Path.Combine(path, "note"), "kept");
                break;
            case "a plain file":
                // Used for "files", which is otherwise a folder: with a plain file in its place,
                // no path below it can be opened.
                File.WriteAllText(path, "kept");
                break;
            case "unreadable":
                // Sound content: only the mode keeps the person out. The folder lets an unprivileged run write.
                if (path.EndsWith("prefs.sqlite", StringComparison.Ordinal))
                    using (var prefs = new SqlitePreferences(path)) prefs.SetInt("creditsGiven", 1);
                else File.WriteAllText(path, """{"NextId":1,"Channels":[],"Pending":[],"Shown":[]}""");
                // Comes after the content is written, since a file of mode 000 can no longer be
                // opened for writing by an ordinary user.
                File.SetUnixFileMode(path, UnixFileMode.None);
                // Octal 777. Renaming a file needs write access to its folder rather than to the
                // file, so even a closed file can be set aside by another user.
                File.SetUnixFileMode(Path.GetDirectoryName(path)!, (UnixFileMode)0b111_111_111);
                break;
            case "random bytes":
                var bytes = new byte[4096];
                // The fixed seed gives the same 4096 bytes in each run, so a failure can be
                // repeated.
                new Random(21).NextBytes(bytes);
                File.WriteAllBytes(path, bytes);
                break;
            case "truncated store":
                using (var prefs = new SqlitePreferences(path))
                    prefs.WriteTogether(b =>
                    {
                        // 400 values of 200 characters make about 80,000 characters, enough to
                        // spread the store over many database pages.
                        for (var i = 0; i < 400; i++) b.SetString("key" + i, new string('v', 200));
                    });
                var whole = File.ReadAllBytes(path);
                // The first third keeps the file's header but loses later pages, so it still looks
                // like a database until more of it is read.
                File.WriteAllBytes(path, whole[..(whole.Length / 3)]);
                break;
            case "another schema" or "prefs without its columns" or "users of another kind":
                // These are sound SQLite files, made by opening a path where none exists yet; only
                // their tables are not the ones the app expects.
                using (var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString()))
                {
                    db.Open();
                    using var command = db.CreateCommand();
                    // The last arm is "prefs without its columns": the table has the right name,
                    // but no key column to look a pref up by.
                    command.CommandText = form switch
                    {
                        "another schema" => "CREATE TABLE notes (id INTEGER PRIMARY KEY, text TEXT); INSERT INTO notes(text) VALUES ('kept');",
                        "users of another kind" => "CREATE TABLE users (name TEXT); INSERT INTO users VALUES ('annabel');",
                        _ => "CREATE TABLE prefs (name TEXT, data BLOB); INSERT INTO prefs VALUES ('creditsGiven', x'01');",
                    };
                    command.ExecuteNonQuery();
                }
                break;
            default:
                // Written without a byte order mark, so the file holds the case's text and nothing
                // else.
                File.WriteAllText(path, form, new UTF8Encoding(false));
                break;
        }
        return Snapshot(path);
    }
}
