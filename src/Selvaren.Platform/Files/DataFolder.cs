using System.Text;

namespace Selvaren.Platform;

/// <summary>The app's private folder of whole-file texts, addressed by names such as "/userinfo.json".</summary>
public interface IDataFolder
{
    string Path { get; }
    bool Exists(string name);
    string ReadText(string name);
    void WriteText(string name, string text);
    void Delete(string name);
}

public sealed class DataFolder : IDataFolder
{
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

    public DataFolder(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        Path = PrivatePaths.Folder(path);
        // Writes cut short by a kill leave their temporary files; nothing else will ever take them away.
        RemovedStaleTemps = AtomicFile.RemoveStaleTemps(Path);
    }

    /// <summary>How many temporary files of killed writes the start removed.</summary>
    public int RemovedStaleTemps { get; }

    public string Path { get; }

    /// <summary>Fault seam for tests: runs after the new content is on disk, before it replaces the old.</summary>
    internal Action<string>? BeforeReplace { get; set; }

    public bool Exists(string name) => File.Exists(Resolve(name));

    /// <exception cref="FileNotFoundException">The file does not exist.</exception>
    public string ReadText(string name) => File.ReadAllText(Resolve(name), Utf8);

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
