namespace Selvaren.Platform;

/// <summary>
/// The app's data is the user's alone: its folders are 0700 and its files 0600, set explicitly so the
/// umask has no say, and tightened when an older run or a copy left them open.
/// </summary>
public static class PrivatePaths
{
    public const UnixFileMode OwnerFolder = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    public const UnixFileMode OwnerFile = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>Creates the folder (and missing parents) or closes up an existing one; returns its full path.</summary>
    public static string Folder(string path)
    {
        var full = Path.GetFullPath(path);
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(full);
            return full;
        }
        Directory.CreateDirectory(full, OwnerFolder);
        Restrict(full, OwnerFolder);
        return full;
    }

    /// <summary>Creates an empty file that only the user can read, or closes up the one that is there.</summary>
    public static void EnsureFile(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            using (new FileStream(path, FileMode.OpenOrCreate, FileAccess.Write)) { }
            return;
        }
        var options = new FileStreamOptions { Mode = FileMode.OpenOrCreate, Access = FileAccess.Write, UnixCreateMode = OwnerFile };
        using (new FileStream(path, options)) { }
        Restrict(path, OwnerFile);
    }

    /// <summary>Closes up a file that exists; a missing one is left missing.</summary>
    public static void CloseUp(string path)
    {
        if (!OperatingSystem.IsWindows() && System.IO.File.Exists(path)) Restrict(path, OwnerFile);
    }

    /// <summary>The mode of a file just created through this handle, whatever the umask took from it.</summary>
    internal static void Apply(Microsoft.Win32.SafeHandles.SafeFileHandle handle)
    {
        if (!OperatingSystem.IsWindows()) System.IO.File.SetUnixFileMode(handle, OwnerFile);
    }

    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private static void Restrict(string path, UnixFileMode mode)
    {
        // A folder the user does not own (a shared --data-dir) cannot be changed; its files still are private.
        try
        {
            if (System.IO.File.GetUnixFileMode(path) != mode) System.IO.File.SetUnixFileMode(path, mode);
        }
        catch (UnauthorizedAccessException) { }
        catch (IOException) { }
    }
}
