/*
 * Checks Unix permissions of what the platform services put on disk: folders must have the
 * owner-only folder mode and files the owner-only file mode. One test starts from nothing, the
 * other from a data folder whose permissions were loosened beforehand. Both collect the modes of
 * the whole tree through Modes and compare them in one pass.
 */
namespace Selvaren.Platform.Tests;

[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class PrivatePathsTests : IDisposable
{
    /// <summary>
    /// The bits are rwxr-xr-x (755 octal): full access for the owner, read and execute for group
    /// and others.
    /// </summary>
    private const UnixFileMode Open = (UnixFileMode)0b111_101_101;
    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    [Fact]
    public void Every_folder_and_file_the_services_make_is_the_users_alone()
    {
        var services = PlatformServices.Create(temp.File("data"));
        services.Prefs.SetInt("dbuserid", 3);
        services.Files.WriteText("/userinfo.json", "{}");
        // Writing the same file again checks that replacing an existing file keeps the private
        // mode too.
        services.Files.WriteText("/userinfo.json", "{\"a\":1}");
        services.Tokens.Save(new Uri("http://127.0.0.1:1/"), "t");
        services.Log.Log("started");

        // Taken before the preferences are disposed, because SQLite normally removes its -wal file
        // when the last connection closes and the assert below needs to see it.
        var modes = Modes(temp.File("data"));
        ((IDisposable)services.Prefs).Dispose();

        Assert.Contains("prefs.sqlite-wal", modes.Keys);
        Assert.Contains("files/userinfo.json", modes.Keys);
        Assert.All(modes, entry => Assert.Equal(entry.Key.EndsWith('/') ? PrivatePaths.OwnerFolder : PrivatePaths.OwnerFile, entry.Value));
    }

    [Fact]
    public void Folders_and_files_an_older_run_left_open_are_closed_up_at_start()
    {
        var data = temp.File("old");
        Directory.CreateDirectory(Path.Combine(data, "files"));
        File.WriteAllText(Path.Combine(data, "files", "Bio.json"), "{}");
        using (new SqlitePreferences(Path.Combine(data, "prefs.sqlite"))) { }
        foreach (var path in new[] { data, Path.Combine(data, "files") }) File.SetUnixFileMode(path, Open);
        foreach (var path in new[] { "prefs.sqlite", "diagnostic.log" }.Select(f => Path.Combine(data, f)))
        {
            // Appending nothing creates diagnostic.log, which does not exist yet, and leaves the
            // content of the existing database as it is.
            File.AppendAllText(path, "");
            File.SetUnixFileMode(path, Open & ~UnixFileMode.UserExecute);
        }

        var services = PlatformServices.Create(data);
        services.Files.WriteText("/Bio.json", "{\"b\":2}");
        var modes = Modes(data);
        ((IDisposable)services.Prefs).Dispose();

        Assert.All(modes, entry => Assert.Equal(entry.Key.EndsWith('/') ? PrivatePaths.OwnerFolder : PrivatePaths.OwnerFile, entry.Value));
        Assert.Contains("files/", modes.Keys);
        Assert.Contains("diagnostic.log", modes.Keys);
    }

    /// <summary>The folder itself as "./", folders with a trailing slash, files by their path inside.</summary>
    private static Dictionary<string, UnixFileMode> Modes(string root)
    {
        // The trailing slash in a key is what the tests use to choose between the folder and the
        // file mode, so files must never be given one.
        var modes = new Dictionary<string, UnixFileMode> { ["./"] = File.GetUnixFileMode(root) };
        foreach (var dir in Directory.EnumerateDirectories(root, "*", SearchOption.AllDirectories))
            modes[Path.GetRelativePath(root, dir) + "/"] = File.GetUnixFileMode(dir);
        foreach (var file in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories))
            modes[Path.GetRelativePath(root, file)] = File.GetUnixFileMode(file);
        return modes;
    }
}
