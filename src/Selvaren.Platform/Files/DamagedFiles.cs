using System.Globalization;

namespace Selvaren.Platform;

/// <summary>
/// The one rule for a file or store that cannot be used: it is moved aside beside the original under a
/// name the person can find ("prefs.sqlite.damaged-20261225-233714"), the reason is logged, and the
/// person is told once in plain words. The reader then starts with a fresh one; nothing is deleted.
/// </summary>
public sealed class DamagedFiles(IDiagnosticLog? log = null, IClock? clock = null)
{
    public const string Marker = ".damaged-";
    private readonly object gate = new();
    private readonly List<string> untold = new();
    private readonly List<string> kept = new();
    private readonly IClock clock = clock ?? new SystemClock();
    private int pending;

    /// <summary>What was set aside in this run, as full paths of the copies kept.</summary>
    public IReadOnlyList<string> KeptCopies
    {
        get { lock (gate) return kept.ToArray(); }
    }

    /// <summary>
    /// Moves <paramref name="path"/> aside (and each companion file, such as a store's write-ahead log,
    /// beside the copy with the same ending) and answers the copy's full path.
    /// </summary>
    /// <param name="what">What the file holds, in the person's words: "your settings".</param>
    /// <param name="companions">Suffixes of files that belong to it, moved with it when present ("-wal").</param>
    public string SetAside(string path, string what, string why, params string[] companions)
    {
        var copy = FreeName(path);
        File.Move(path, copy);
        foreach (var suffix in companions)
            if (File.Exists(path + suffix)) File.Move(path + suffix, copy + suffix, overwrite: true);
        log?.Log($"{path} could not be used ({DiagnosticLog.OneLine(why)}); kept as {copy}, starting with a fresh one.");
        Tell($"{Capital(what)} could not be read, so the app started afresh. The old file is kept as {Path.GetFileName(copy)} in {Path.GetDirectoryName(copy)}.");
        lock (gate) kept.Add(copy);
        return copy;
    }

    /// <summary>
    /// For a file that holds a secret: it is removed rather than kept, since a copy would outlive a log-out.
    /// </summary>
    public void Discard(string path, string what, string why, string afterwards)
    {
        File.Delete(path);
        log?.Log($"{path} could not be used ({DiagnosticLog.OneLine(why)}); removed.");
        Tell($"{Capital(what)} could not be read. {afterwards}");
    }

    /// <summary>What the person has not been told yet, as one text, or null; each text is handed out once.</summary>
    public string? TakeNotice()
    {
        if (Volatile.Read(ref pending) == 0) return null;
        lock (gate)
        {
            pending = 0;
            if (untold.Count == 0) return null;
            var text = string.Join(" ", untold);
            untold.Clear();
            return text;
        }
    }

    private void Tell(string text)
    {
        lock (gate)
        {
            untold.Add(text);
            pending = 1;
        }
    }

    private string FreeName(string path)
    {
        var stamp = clock.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var name = path + Marker + stamp;
        for (var n = 2; File.Exists(name) || Directory.Exists(name); n++) name = path + Marker + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        return name;
    }

    private static string Capital(string text) => text.Length == 0 ? text : char.ToUpperInvariant(text[0]) + text[1..];
}
