namespace Selvaren.Platform;

/// <summary>
/// Whole-file replacement: the bytes go to a temporary file beside the target, are flushed to disk,
/// and the temporary file is renamed over the target, so a crash leaves the old or the new content.
/// Files are the user's alone (0600).
/// </summary>
public static class AtomicFile
{
    private const string TempSuffix = ".tmp";

    /// <param name="beforeReplace">Runs between the flush and the rename; tests use it to make the rename fail.</param>
    public static void Write(string path, ReadOnlySpan<byte> bytes, Action<string>? beforeReplace = null)
    {
        using var staged = Stage(path, bytes);
        beforeReplace?.Invoke(path);
        staged.Commit();
    }

    /// <summary>Writes the bytes beside <paramref name="path"/> and flushes them; the caller commits or drops them.</summary>
    public static StagedFile Stage(string path, ReadOnlySpan<byte> bytes)
    {
        var folder = Path.GetDirectoryName(path) ?? throw new ArgumentException("The file needs a folder.", nameof(path));
        return new StagedFile(path, Path.Combine(folder, TempPrefix(path) + Guid.NewGuid().ToString("N") + TempSuffix), bytes);
    }

    /// <summary>True when the file exists and holds exactly these bytes.</summary>
    public static bool HasContent(string path, ReadOnlySpan<byte> bytes)
    {
        var info = new FileInfo(path);
        if (!info.Exists || info.Length != bytes.Length) return false;
        return File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes);
    }

    /// <summary>
    /// Deletes the temporary files a killed writer left in the folder (all of them, or only those of one
    /// target file). A temporary file that a live writer still holds is left alone.
    /// </summary>
    public static int RemoveStaleTemps(string folder, string? forFile = null)
    {
        if (!Directory.Exists(folder)) return 0;
        var pattern = (forFile is null ? "." : TempPrefix(forFile)) + "*" + TempSuffix;
        var removed = 0;
        foreach (var temp in Directory.EnumerateFiles(folder, pattern))
        {
            if (!IsOurTemp(Path.GetFileName(temp))) continue;
            try
            {
                using (new FileStream(temp, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
                    File.Delete(temp);
                removed++;
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        return removed;
    }

    private static string TempPrefix(string path) => "." + Path.GetFileName(path) + ".";

    /// <summary>".name." then 32 hex digits then ".tmp": only names this class makes.</summary>
    private static bool IsOurTemp(string name)
    {
        if (name.Length < 1 + 1 + 32 + TempSuffix.Length) return false;
        var guid = name.AsSpan(name.Length - TempSuffix.Length - 32, 32);
        return name[name.Length - TempSuffix.Length - 33] == '.' && Guid.TryParseExact(guid, "N", out _);
    }
}
