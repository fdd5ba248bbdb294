using System.Globalization;

namespace Selvaren.Platform;

/// <summary>Free-text diagnostic lines; no levels, nothing depends on them.</summary>
public interface IDiagnosticLog
{
    void Log(string line);
}

/// <summary>Appends timestamped lines to a file and, if asked, to standard error. Safe from any thread.</summary>
public sealed class DiagnosticLog : IDiagnosticLog
{
    private readonly object gate = new();
    private readonly string? filePath;
    private readonly bool echoToStderr;
    private readonly IClock clock;

    public DiagnosticLog(string? filePath, bool echoToStderr, IClock? clock = null)
    {
        this.filePath = string.IsNullOrWhiteSpace(filePath) ? null : Path.GetFullPath(filePath);
        this.echoToStderr = echoToStderr;
        this.clock = clock ?? new SystemClock();
        if (this.filePath is null) return;
        PrivatePaths.Folder(Path.GetDirectoryName(this.filePath)!);
        try { PrivatePaths.EnsureFile(this.filePath); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    public void Log(string line)
    {
        var entry = clock.Now.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture) + " " + OneLine(line);
        lock (gate)
        {
            if (echoToStderr) Console.Error.WriteLine(entry);
            if (filePath is null) return;
            try { File.AppendAllText(filePath, entry + "\n"); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
            // A log that cannot be written must not take the app down with it.
        }
    }

    /// <summary>Texts from outside (backend replies, error descriptions) cannot forge extra log lines.</summary>
    internal static string OneLine(string? line) => (line ?? "").ReplaceLineEndings(" ");
}

/// <summary>Keeps lines in memory, for tests and for showing recent diagnostics.</summary>
public sealed class MemoryLog : IDiagnosticLog
{
    private readonly List<string> lines = [];

    public IReadOnlyList<string> Lines
    {
        get { lock (lines) return lines.ToArray(); }
    }

    public void Log(string line)
    {
        lock (lines) lines.Add(line ?? "");
    }
}
