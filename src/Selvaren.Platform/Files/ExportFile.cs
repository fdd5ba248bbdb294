namespace Selvaren.Platform;

/// <summary>
/// A file the person names outside the data folder (an export), written as the data folder writes its own:
/// whole or not at all, and readable by the person alone (0600).
/// </summary>
public static class ExportFile
{
    /// <summary>Writes the file; null when it is on disk, else why it is not (and nothing of it was left).</summary>
    public static string? Write(string path, ReadOnlySpan<byte> bytes, string extension)
    {
        if (Check(path, extension) is { } refusal) return refusal;
        var full = Path.GetFullPath(path);
        try
        {
            // A file that was there is replaced by a new one made 0600, so its old mode goes with it.
            AtomicFile.Write(full, bytes);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"Could not write {full}: {e.Message}";
        }
    }

    /// <summary>Why a path cannot take an export, or null: a file name with this extension in a folder that exists.</summary>
    public static string? Check(string path, string extension)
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
        return null;
    }
}
