namespace Selvaren.Backend.Storage;

/// <summary>The backend's folders are 0700 and its files 0600 whatever the umask: they hold accounts and mail.</summary>
public static class PrivateFiles
{
    public const UnixFileMode FolderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    public const UnixFileMode FileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    public static void Folder(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(path);
            return;
        }
        Directory.CreateDirectory(path, FolderMode);
        // An older run may have made it with the umask's mode.
        File.SetUnixFileMode(path, FolderMode);
    }

    /// <summary>Creates <paramref name="path"/> empty when missing and narrows it when it exists.</summary>
    public static void Secure(string path)
    {
        if (OperatingSystem.IsWindows()) return;
        if (!File.Exists(path))
            new FileStream(path, new FileStreamOptions
            {
                Mode = System.IO.FileMode.OpenOrCreate,
                Access = FileAccess.Write,
                Share = FileShare.ReadWrite,
                UnixCreateMode = FileMode,
            }).Dispose();
        File.SetUnixFileMode(path, FileMode);
    }

    /// <summary>A SQLite file and its companions; SQLite gives new companions the file's own mode.</summary>
    public static void SecureDatabase(string file)
    {
        Secure(file);
        foreach (var companion in new[] { "-wal", "-shm", "-journal" })
            if (File.Exists(file + companion)) Secure(file + companion);
    }

    /// <summary>Options for writing a new file that is private from its first byte.</summary>
    public static FileStreamOptions NewFile => OperatingSystem.IsWindows()
        ? new FileStreamOptions { Mode = System.IO.FileMode.CreateNew, Access = FileAccess.Write }
        : new FileStreamOptions { Mode = System.IO.FileMode.CreateNew, Access = FileAccess.Write, UnixCreateMode = FileMode };
}
