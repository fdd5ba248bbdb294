/*
 * Judges a data folder after a kill by reading it back from disk and collecting one line of text
 * per broken rule. Check goes through the SQLite store, the versioned JSON file, the session
 * token, the notification schedule and the kinds of the paths, and one list gathers what each step
 * finds. Worker writes the same JSON file through FileText and resumes from FileVersion, so writer
 * and checker share one format. The caller keeps lastVersion between checks, which is how a file
 * that went back is noticed.
 */
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;
using Selvaren.Platform;

namespace Selvaren.Crash;

/// <summary>What a data folder must look like however the process was stopped.</summary>
internal static partial class Invariants
{
    public const string VersionedFile = "/userinfo.json";
    /// <summary>
    /// Must equal the repeat count in Whole's pattern: 64 * 1024 = 65536. If only one of them
    /// changes, whatever FileText writes is taken for torn.
    /// </summary>
    private const int Padding = 64 * 1024;

    /// <summary>Large enough that a kill can land while it is being written.</summary>
    public static string FileText(long version) => $"{{\"n\":{version},\"pad\":\"{new string('x', Padding)}\"}}";

    /// <summary>
    /// Worker starts at this plus one, so versions keep rising over restarts; a missing or
    /// unmatched file gives 0 and the count begins at 1.
    /// </summary>
    public static long FileVersion(IDataFolder files)
    {
        if (!files.Exists(VersionedFile)) return 0;
        var match = Whole().Match(files.ReadText(VersionedFile));
        return match.Success ? long.Parse(match.Groups[1].Value) : 0;
    }

    /// <summary>Every broken rule, empty when the folder is sound; <paramref name="lastVersion"/> moves on to what the file holds.</summary>
    public static List<string> Check(string dataDir, ref long lastVersion)
    {
        var problems = new List<string>();
        var keys = ReadStore(Path.Combine(dataDir, "prefs.sqlite"), problems);
        // Null means the store failed its integrity check and its keys prove nothing; an empty
        // store is still checked, and passes.
        if (keys is not null) CheckKeys(keys, problems);
        // The leading slash has to go: Path.Combine would take the name as rooted and discard
        // dataDir.
        CheckFile(Path.Combine(dataDir, "files", VersionedFile[1..]), ref lastVersion, problems);
        CheckToken(Path.Combine(dataDir, "session.token"), problems);
        ScheduleWrites.Check(dataDir, problems);
        CheckForms(dataDir, problems);
        return problems;
    }

    /// <summary>The paths a start reads, each as the kind it must be; a start never had to set one aside.</summary>
    private static readonly (string Name, bool Folder)[] StartPaths =
        [("prefs.sqlite", false), ("notifications.json", false), ("session.token", false), ("files", true), ("diagnostic.log", false)];

    private static void CheckForms(string dataDir, List<string> problems)
    {
        foreach (var (name, folder) in StartPaths)
        {
            var path = Path.Combine(dataDir, name);
            // A missing path passes; only one of the wrong kind is reported.
            if (folder ? File.Exists(path) : Directory.Exists(path)) problems.Add($"{name} is a {(folder ? "file" : "folder")}");
        }
        foreach (var folder in new[] { dataDir, Path.Combine(dataDir, "files") }.Where(Directory.Exists))
            foreach (var copy in Directory.GetFileSystemEntries(folder, "*" + DamagedFiles.Marker + "*"))
                problems.Add($"a start found {Path.GetFileName(copy)[..Path.GetFileName(copy).IndexOf(DamagedFiles.Marker, StringComparison.Ordinal)]} unusable and set it aside");
    }

    public static int StaleTemps(string dataDir) =>
        new[] { dataDir, Path.Combine(dataDir, "files") }.Where(Directory.Exists)
            .Sum(folder => Directory.GetFiles(folder, ".*.tmp").Length);

    private static Dictionary<string, string>? ReadStore(string file, List<string> problems)
    {
        // Opening would create a missing database, so absence is answered first, with no keys.
        if (!File.Exists(file)) return [];
        // Without pooling, disposing the connection closes the file instead of holding it open
        // between checks.
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Pooling = false }.ToString());
        connection.Open();
        using var check = connection.CreateCommand();
        check.CommandText = "PRAGMA integrity_check;";
        var verdict = check.ExecuteScalar() as string;
        if (verdict != "ok")
        {
            problems.Add("integrity_check: " + verdict);
            return null;
        }
        using var select = connection.CreateCommand();
        select.CommandText = "SELECT key, value FROM prefs;";
        // Case matters: creditsGiven belongs to first launch and creditsgiven to the logon
        // restore, and both can be present.
        var keys = new Dictionary<string, string>(StringComparer.Ordinal);
        // A sound database whose prefs table does not exist yet counts as empty; other SQLite
        // errors reach the caller.
        try
        {
            using var reader = select.ExecuteReader();
            while (reader.Read()) keys[reader.GetString(0)] = reader.GetString(1);
        }
        catch (SqliteException e) when (e.Message.Contains("no such table")) { }
        return keys;
    }

    private static void CheckKeys(Dictionary<string, string> keys, List<string> problems)
    {
        // First launch: the flag and the Pluvos it pays.
        if (keys.ContainsKey("creditsGiven") != (keys.ContainsKey("pluvosEarnt") && keys.ContainsKey("pluvosBalance")))
            problems.Add("first launch half-written: " + Show(keys));
        // Logon's restore: the user id and every setting restored with it.
        string[] restored = ["dbuserid", "IntroScreen", "SwitchtoVR", "creditsgiven", "stage", "habitsdone", "returnToScene", "behaviour"];
        // Eight keys or none: a count from 1 to 7 means the restore was cut in the middle.
        var present = restored.Count(keys.ContainsKey);
        if (present != 0 && present != restored.Length) problems.Add("logon restore half-written: " + Show(keys));
        // The signs that follow move the stage on.
        var stageRestored = keys.GetValueOrDefault("stage") == "3" || NewestRoute(keys) >= RouteSigns.FirstGeneration;
        // The expected values are the ones Worker.LogonReply sends, so a change there must be
        // repeated here.
        if (keys.TryGetValue("dbuserid", out var id) && (id != "42" || keys.GetValueOrDefault("habitsdone") != "2" || !stageRestored || keys.GetValueOrDefault("SkipLearningScreenInt") != "1"))
            problems.Add("logon restore holds other values: " + Show(keys));
        // Ledger counters: the stored balance always follows from the three totals.
        int Get(string key) => keys.TryGetValue(key, out var v) ? int.Parse(v) : 0;
        // With 5 earnt, 3 bought and 7 spent the balance must be 1; a total that is not stored
        // counts as 0.
        if (keys.ContainsKey("pluvosBalance") && Get("pluvosBalance") != Get("pluvosEarnt") + Get("pluvosBought") - Get("pluvosSpent"))
            problems.Add("counters and balance disagree: " + Show(keys));
        CheckRoute(keys, problems);
    }

    /// <summary>The newest generation in the store names the sign that wrote last; its whole route must be there.</summary>
    private static void CheckRoute(Dictionary<string, string> keys, List<string> problems)
    {
        var newest = NewestRoute(keys);
        if (newest < RouteSigns.FirstGeneration) return;
        var sign = RouteSigns.For(newest);
        // A key that is absent reads as null and so is listed as missing, just like one holding an
        // older value.
        var missing = sign.Route(newest).Where(k => keys.GetValueOrDefault(k.Key) != k.Value).Select(k => $"{k.Key} should be {k.Value}").ToList();
        if (missing.Count > 0) problems.Add($"the {sign.Name}'s route {newest} half-written ({string.Join(", ", missing)}): " + Show(keys));
    }

    private static int NewestRoute(Dictionary<string, string> keys) => RouteSigns.Keys.Select(k => Generation(keys.GetValueOrDefault(k))).Max();

    /// <summary>
    /// Takes the number at the end of a value: "abc12" gives 12, while null or "abc" gives 0. Ten
    /// or more digits also give 0, which keeps int.Parse from overflowing.
    /// </summary>
    private static int Generation(string? value)
    {
        var digits = value is null ? "" : new string(value.Reverse().TakeWhile(char.IsAsciiDigit).Reverse().ToArray());
        return digits.Length is > 0 and < 10 ? int.Parse(digits) : 0;
    }

    private static void CheckFile(string path, ref long lastVersion, List<string> problems)
    {
        if (!File.Exists(path))
        {
            // Absence is only a fault once a version has been seen.
            if (lastVersion > 0) problems.Add("the JSON file is gone");
            return;
        }
        var match = Whole().Match(File.ReadAllText(path));
        if (!match.Success)
        {
            problems.Add($"the JSON file holds neither its old nor its new content ({new FileInfo(path).Length} bytes)");
            return;
        }
        var version = long.Parse(match.Groups[1].Value);
        // After 7, both 7 (the kill came before the next write landed) and 9 pass, but 6 is
        // reported. The lower number is then kept, so one step back is reported once.
        if (version < lastVersion) problems.Add($"the JSON file went back from version {lastVersion} to {version}");
        lastVersion = version;
    }

    private static void CheckToken(string path, List<string> problems)
    {
        if (!File.Exists(path)) return;
        var text = File.ReadAllText(path);
        if (!TokenFile().IsMatch(text)) problems.Add($"the token file is torn: {text.Length} characters");
        // The mode must match exactly; Windows is skipped because GetUnixFileMode is not supported
        // there.
        if (!OperatingSystem.IsWindows() && File.GetUnixFileMode(path) != PrivatePaths.OwnerFile) problems.Add("the token file is readable by others");
    }

    private static string Show(Dictionary<string, string> keys) =>
        string.Join(", ", keys.Where(k => k.Key != "CTstartpoint").OrderBy(k => k.Key, StringComparer.Ordinal).Select(k => $"{k.Key}={k.Value}"));

    /// <summary>
    /// Anchored at both ends, so a file cut short or a mix of two writes does not match.
    /// </summary>
    [GeneratedRegex("""^\{"n":(\d+),"pad":"x{65536}"\}$""")]
    private static partial Regex Whole();

    [GeneratedRegex(@"^https://backend\.test:443\ntok-\d+\n$")]
    private static partial Regex TokenFile();
}
