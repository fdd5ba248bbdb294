namespace Selvaren.Platform;

/// <summary>
/// Files the person names outside the data folder (exports), written as the data folder writes its own:
/// whole or not at all, and readable by the person alone (0600). A file already there is replaced only
/// when the caller says so; otherwise the refusal says how to ask for it.
/// </summary>
public static class ExportFile
{
    /// <summary>One file to write: its name as typed, its content and the extension it must have.</summary>
    public sealed record Target(string Path, byte[] Bytes, string Extension);

    /// <summary>Writes the file; null when it is on disk, else why it is not (and nothing of it was left).</summary>
    /// <param name="replaceAdvice">Null to replace a file already there; else the refusal's words on how to replace it.</param>
    public static string? Write(string path, byte[] bytes, string extension, string? replaceAdvice) =>
        WriteAll([new Target(path, bytes, extension)], replaceAdvice);

    /// <summary>
    /// Writes every file or none: each is first written beside its target and flushed, and only then are they
    /// put in place; when one cannot be, those this call placed new are taken away again.
    /// </summary>
    public static string? WriteAll(IReadOnlyList<Target> targets, string? replaceAdvice)
    {
        foreach (var t in targets)
            if (Check(t.Path, t.Extension, replaceAdvice) is { } refusal) return refusal;
        var staged = new List<StagedFile>();
        var placed = new List<string>();
        var current = "";
        try
        {
            foreach (var t in targets)
            {
                current = Path.GetFullPath(t.Path);
                staged.Add(AtomicFile.Stage(current, t.Bytes));
            }
            foreach (var file in staged)
            {
                current = file.Target;
                var existed = File.Exists(current);
                file.Commit(overwrite: replaceAdvice is null);
                if (!existed) placed.Add(current);
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            foreach (var file in placed) TryDelete(file);
            // Another program may have made the file since the check; it is kept, not overwritten.
            if (replaceAdvice is not null && File.Exists(current) && !placed.Contains(current)) return AlreadyThere(current, replaceAdvice);
            return $"Could not write {current}: {e.Message}";
        }
        finally
        {
            foreach (var file in staged) file.Dispose();
        }
    }

    /// <summary>Why a path cannot take an export, or null: a file name with this extension in a folder that exists.</summary>
    /// <param name="replaceAdvice">Null when a file already there may be replaced; else how the refusal says to replace it.</param>
    public static string? Check(string path, string extension, string? replaceAdvice)
    {
        if (string.IsNullOrWhiteSpace(path)) return "Type a file name first.";
        if (path.IndexOf('\0') >= 0) return "That file name holds a character no file name can.";
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"\"{path}\" is not a file name this system takes.";
        }
        if (!full.EndsWith(extension, StringComparison.OrdinalIgnoreCase)) return $"The file name must end in {extension}.";
        if (Directory.Exists(full)) return $"{full} is a folder; name a file in it.";
        var folder = Path.GetDirectoryName(full);
        if (folder is null || !Directory.Exists(folder)) return $"There is no folder {folder}.";
        if (replaceAdvice is not null && File.Exists(full)) return AlreadyThere(full, replaceAdvice);
        return null;
    }

    private static string AlreadyThere(string full, string replaceAdvice) => $"{full} is already there. {replaceAdvice}";

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
