namespace Selvaren.Platform;

/// <summary>
/// Whole-file replacement: the bytes go to a temporary file beside the target, are flushed to disk,
/// and the temporary file is renamed over the target, so a crash leaves the old or the new content.
/// </summary>
internal static class AtomicFile
{
    /// <param name="beforeReplace">Runs between the flush and the rename; tests use it to make the rename fail.</param>
    public static void Write(string path, ReadOnlySpan<byte> bytes, UnixFileMode? createMode = null, Action<string>? beforeReplace = null)
    {
        var folder = Path.GetDirectoryName(path) ?? throw new ArgumentException("The file needs a folder.", nameof(path));
        var temp = Path.Combine(folder, "." + Path.GetFileName(path) + "." + Guid.NewGuid().ToString("N") + ".tmp");
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        // The mode is applied when the file is created, before any content is in it.
        if (createMode is { } mode && !OperatingSystem.IsWindows()) options.UnixCreateMode = mode;
        try
        {
            using (var stream = new FileStream(temp, options))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            beforeReplace?.Invoke(path);
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>True when the file exists and holds exactly these bytes.</summary>
    public static bool HasContent(string path, ReadOnlySpan<byte> bytes)
    {
        var info = new FileInfo(path);
        if (!info.Exists || info.Length != bytes.Length) return false;
        return File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes);
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
