using System.Globalization;

namespace Selvaren.Platform;

/// <summary>
/// The one rule for a file or store that cannot be used: it is moved aside beside the original under a
/// name the person can find ("prefs.sqlite.damaged-20261225-233714"), the reason is logged, and the
/// person is told once in plain words. The reader then starts with a fresh one. Nothing the person entered
/// is deleted; only a damaged secret, which they never typed, is removed rather than kept.
/// </summary>
public sealed class DamagedFiles(IDiagnosticLog? log = null, IClock? clock = null)
{
    public const string Marker = ".damaged-";
    private readonly object gate = new();
    private readonly List<Found> untold = new();
    private readonly List<string> kept = new();
    private readonly IClock clock = clock ?? new SystemClock();
    private int pending;

    /// <summary>What was set aside in this run, as full paths of the copies kept.</summary>
    public IReadOnlyList<string> KeptCopies
    {
        get { lock (gate) return kept.ToArray(); }
    }

    /// <summary>
    /// Moves <paramref name="path"/> aside, file or folder (and each companion file, such as a store's
    /// write-ahead log, beside the copy with the same ending) and answers the copy's full path. When it cannot
    /// be moved it is left as it is, the person is told which path to fix, and the answer is null: the reader
    /// then runs without it for this run, never writing over it.
    /// </summary>
    /// <param name="what">What the file holds, in the person's words: "your settings".</param>
    /// <param name="companions">Suffixes of files that belong to it, moved with it when present ("-wal").</param>
    public string? SetAside(string path, string what, string why, params string[] companions)
    {
        var copy = FreeName(path);
        try
        {
            UnusablePath.Move(path, copy);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            LeaveInPlace(path, what, $"{why}; it could not be moved aside either: {e.Message}");
            return null;
        }
        PrivatePaths.CloseUp(copy);
        foreach (var suffix in companions)
        {
            if (!UnusablePath.Exists(path + suffix)) continue;
            try
            {
                if (File.Exists(copy + suffix)) File.Delete(copy + suffix);
                UnusablePath.Move(path + suffix, copy + suffix);
                PrivatePaths.CloseUp(copy + suffix);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log?.Log($"{path + suffix} was not moved with it ({DiagnosticLog.OneLine(e.Message)}).");
            }
        }
        log?.Log($"{path} could not be used ({DiagnosticLog.OneLine(why)}); kept as {copy}, starting with a fresh one.");
        Tell(new(what, copy, null));
        lock (gate) kept.Add(copy);
        return copy;
    }

    /// <summary>For a path the app can neither use nor move: it is left as it is, and the person is told which path to mend.</summary>
    public void LeaveInPlace(string path, string what, string why)
    {
        log?.Log($"{path} could not be used ({DiagnosticLog.OneLine(why)}); left as it is, running without it.");
        Tell(new(what, null, null, path));
    }

    /// <summary>What the person is told of paths the app could neither use nor move aside.</summary>
    public static string FixPaths(IReadOnlyList<string> paths) => paths.Count == 1
        ? $"Please move or repair {paths[0]}: the app leaves it as it is and starts without it this time."
        : $"Please move or repair {Listed(paths)}: the app leaves them as they are and starts without them this time.";

    /// <summary>
    /// For a file that holds a secret: it is removed rather than kept, since a copy would outlive a log-out.
    /// </summary>
    public void Discard(string path, string what, string why, string afterwards)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Log($"{path} could not be used ({DiagnosticLog.OneLine(why)}) nor removed ({DiagnosticLog.OneLine(e.Message)}); left as it is.");
            Tell(new(what, null, afterwards, path));
            return;
        }
        log?.Log($"{path} could not be used ({DiagnosticLog.OneLine(why)}); removed.");
        Tell(new(what, null, afterwards));
    }

    /// <summary>For a file the app does not own, such as its settings beside the program: it is left as it is and the app runs without it.</summary>
    public void PassOver(string path, string what, string why, string afterwards)
    {
        log?.Log($"{path} could not be used ({DiagnosticLog.OneLine(why)}); left as it is, running without it.");
        Tell(new(what, null, afterwards));
    }

    /// <summary>What the person has not been told yet, as one text, or null; each text is handed out once.</summary>
    public string? TakeNotice()
    {
        if (Volatile.Read(ref pending) == 0) return null;
        lock (gate)
        {
            pending = 0;
            if (untold.Count == 0) return null;
            var text = Describe(untold);
            untold.Clear();
            return text;
        }
    }

    /// <summary>One short text however many were found: what could not be read, where the copies are, what to do.</summary>
    private static string Describe(List<Found> found)
    {
        var copies = found.Where(f => f.Copy is not null).Select(f => f.Copy!).ToList();
        var text = Capital(Listed(found.Select(f => f.What).Distinct())) + (copies.Count > 0 ? " could not be read, so the app started afresh." : " could not be read.");
        if (copies.Count > 0)
        {
            var places = copies.GroupBy(Path.GetDirectoryName).Select(g => Listed(g.Select(Path.GetFileName)!) + " in " + g.Key);
            text += (copies.Count == 1 ? " The old file is kept as " : " The old files are kept as ") + Listed(places) + ".";
        }
        var fixes = found.Select(f => f.Fix).OfType<string>().Distinct().ToList();
        if (fixes.Count > 0) text += " " + FixPaths(fixes);
        foreach (var afterwards in found.Select(f => f.Afterwards).OfType<string>().Distinct()) text += " " + afterwards;
        return text;
    }

    private static string Listed(IEnumerable<string?> items)
    {
        var list = items.OfType<string>().ToList();
        return list.Count <= 1 ? string.Concat(list) : string.Join(", ", list[..^1]) + " and " + list[^1];
    }

    /// <param name="Fix">The path the person has to mend, when it could be neither used nor moved aside.</param>
    private sealed record Found(string What, string? Copy, string? Afterwards, string? Fix = null);

    private void Tell(Found found)
    {
        lock (gate)
        {
            untold.Add(found);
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
