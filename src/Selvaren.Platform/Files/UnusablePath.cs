namespace Selvaren.Platform;

/// <summary>
/// Whether a path the app keeps its data in can be used as it stands: a folder where a file belongs, a file
/// where a folder belongs, or one this user may not open is as unusable as damaged content, and goes
/// through the same rule (<see cref="DamagedFiles"/>). Every reader asks here, so the test is one.
/// </summary>
public static class UnusablePath
{
    /// <summary>
    /// Fault seam for tests, which run as root and may open anything: the exception an operation ("open",
    /// "move") on the path should fail with, as a file the user may not read fails.
    /// </summary>
    internal static readonly AsyncLocal<Func<string, string, Exception?>?> Fault = new();

    /// <summary>Why the path cannot be opened as a file with this access, or null when it can or is missing.</summary>
    public static string? AsFile(string path, FileAccess access = FileAccess.Read)
    {
        if (Directory.Exists(path)) return "a folder is in the file's place";
        if (!File.Exists(path)) return null;
        try
        {
            Raise(path, "open");
            using (new FileStream(path, FileMode.Open, access, FileShare.ReadWrite | FileShare.Delete)) { }
            return null;
        }
        catch (Exception e) when (e is UnauthorizedAccessException or IOException)
        {
            return "it cannot be opened: " + e.Message;
        }
    }

    /// <summary>Why the path cannot be used as a folder, or null when it can or is missing.</summary>
    public static string? AsFolder(string path)
    {
        if (File.Exists(path)) return "a file is in the folder's place";
        if (!Directory.Exists(path)) return null;
        try
        {
            Raise(path, "open");
            using var entries = Directory.EnumerateFileSystemEntries(path).GetEnumerator();
            entries.MoveNext();
            return null;
        }
        catch (Exception e) when (e is UnauthorizedAccessException or IOException)
        {
            return "it cannot be opened: " + e.Message;
        }
    }

    /// <summary>
    /// Makes the folder (or closes up the one there, which also opens again one of this user's that only its
    /// mode kept shut) and answers why it still cannot be used, or null when it can.
    /// </summary>
    public static string? MakeFolder(string path)
    {
        try
        {
            return File.Exists(path) ? AsFolder(path) : AsFolder(PrivatePaths.Folder(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "it cannot be made: " + e.Message;
        }
    }

    /// <summary>Moves a file or a folder, whichever is there.</summary>
    internal static void Move(string from, string to)
    {
        Raise(from, "move");
        if (Directory.Exists(from)) Directory.Move(from, to);
        else File.Move(from, to);
    }

    internal static bool Exists(string path) => File.Exists(path) || Directory.Exists(path);

    private static void Raise(string path, string operation)
    {
        if (Fault.Value?.Invoke(path, operation) is { } e) throw e;
    }
}
