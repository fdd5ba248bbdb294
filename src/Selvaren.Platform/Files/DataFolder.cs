using System.Globalization;
using System.Text;

namespace Selvaren.Platform;

/// <summary>The app's private folder of whole-file texts, addressed by names such as "/userinfo.json".</summary>
public interface IDataFolder
{
    string Path { get; }
    bool Exists(string name);
    /// <exception cref="FileTooLargeException">The file is over <see cref="DataFolder.MaxFileBytes"/>.</exception>
    string ReadText(string name);

    /// <summary>Reads the file; null when it was read, else why not, naming it (unreadable, too large, gone).</summary>
    string? TryReadText(string name, out string text);
    void WriteText(string name, string text);
    void Delete(string name);
    /// <summary>Removes every file the folder holds; the folder itself stays.</summary>
    void DeleteAll();

    /// <summary>
    /// The file's record, or null when it is missing or cannot be read as one; a file that cannot is set
    /// aside by the damaged-file rule, so the next read finds it missing and the next write starts afresh.
    /// </summary>
    /// <param name="what">What the file holds, in the person's words: "your smoking profile".</param>
    T? ReadRecord<T>(string name, string what) where T : class, new();
}

public sealed class DataFolder : IDataFolder
{
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

    /// <summary>
    /// The most a file here may hold to be read. The largest the app writes itself, the favourites list of at
    /// most 1,000 films with their links and titles, stays under 4 MB; a file beyond 16 MB is none of its own,
    /// and reading it whole (an export holds every file at once) could take more memory than the app has.
    /// </summary>
    public const long MaxFileBytes = 16L * 1024 * 1024;

    private readonly DamagedFiles damaged;

    /// <param name="damaged">Where a file that cannot be used is set aside; by default a rule that only moves it.</param>
    public DataFolder(string path, DamagedFiles? damaged = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        this.damaged = damaged ?? new DamagedFiles();
        Path = Usable(System.IO.Path.GetFullPath(path), this.damaged);
        // Writes cut short by a kill leave their temporary files; nothing else will ever take them away.
        RemovedStaleTemps = AtomicFile.RemoveStaleTemps(Path);
    }

    /// <summary>How many temporary files of killed writes the start removed.</summary>
    public int RemovedStaleTemps { get; }

    public const string What = "your saved answers and choices";

    /// <summary>
    /// The folder, made private; a file in its place, or a folder this user may not open, is set aside and a
    /// fresh folder made. One that cannot be moved leaves this run a private folder of its own in the temp folder.
    /// </summary>
    private static string Usable(string path, DamagedFiles damaged)
    {
        var why = UnusablePath.MakeFolder(path);
        if (why is null) return path;
        if (damaged.SetAside(path, What, why) is not null) return PrivatePaths.Folder(path);
        return PrivatePaths.Folder(System.IO.Path.Combine(System.IO.Path.GetTempPath(), "selvaren-files-" + Guid.NewGuid().ToString("N")));
    }

    public string Path { get; }

    /// <summary>Fault seam for tests: runs after the new content is on disk, before it replaces the old.</summary>
    internal Action<string>? BeforeReplace { get; set; }

    public bool Exists(string name) => File.Exists(Resolve(name));

    /// <exception cref="FileNotFoundException">The file does not exist.</exception>
    public string ReadText(string name)
    {
        var path = Resolve(name);
        if (TooLarge(path) is { } why) throw new FileTooLargeException(why);
        return File.ReadAllText(path, Utf8);
    }

    public string? TryReadText(string name, out string text)
    {
        text = "";
        try
        {
            text = ReadText(name);
            return null;
        }
        catch (FileTooLargeException e) { return e.Message; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"{name[1..]} could not be read: {e.Message.TrimEnd('.')}";
        }
    }

    /// <summary>Replaces the file whole; content equal to what is already there is not written again.</summary>
    public void WriteText(string name, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var path = Resolve(name);
        var bytes = Utf8.GetBytes(text);
        if (AtomicFile.HasContent(path, bytes)) return;
        AtomicFile.Write(path, bytes, beforeReplace: BeforeReplace);
    }

    public void Delete(string name) => File.Delete(Resolve(name));

    public void DeleteAll()
    {
        foreach (var file in Directory.EnumerateFiles(Path)) File.Delete(file);
    }

    public T? ReadRecord<T>(string name, string what) where T : class, new()
    {
        var path = Resolve(name);
        // A folder in a file's place, or a record no file of the app's is as large as, is set aside unread.
        var why = UnusablePath.AsFile(path);
        if (why is null && !File.Exists(path)) return null;
        why ??= TooLarge(path);
        try
        {
            if (why is null) return JsonMapper.Shared.FromJson<T>(File.ReadAllText(path, Utf8));
        }
        catch (Exception e) when (e is JsonMapException or IOException or UnauthorizedAccessException)
        {
            why = e.Message;
        }
        damaged.SetAside(path, what, why!);
        return null;
    }

    private static string? TooLarge(string path)
    {
        var info = new FileInfo(path);
        return info.Exists && info.Length > MaxFileBytes
            ? string.Create(CultureInfo.InvariantCulture,
                $"{info.Name} holds {info.Length / (1024.0 * 1024):0.#} MB, more than the {MaxFileBytes / (1024 * 1024)} MB a data-folder file may hold")
            : null;
    }

    /// <summary>Maps a name to a file directly inside the folder; anything that could leave it is refused.</summary>
    private string Resolve(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (name.Length < 2 || name[0] != '/')
            throw new ArgumentException($"A file name must start with '/' and name a file: \"{name}\".", nameof(name));
        var file = name.AsSpan(1);
        if (file is "." or ".." || file.IndexOfAny('/', '\\', '\0') >= 0 || file.ContainsAny(System.IO.Path.GetInvalidFileNameChars()))
            throw new ArgumentException($"A file name must name a file directly in the data folder: \"{name}\".", nameof(name));
        return System.IO.Path.Join(Path, file);
    }
}

/// <summary>A data-folder file over <see cref="DataFolder.MaxFileBytes"/>: left unread.</summary>
public sealed class FileTooLargeException(string message) : IOException(message);
