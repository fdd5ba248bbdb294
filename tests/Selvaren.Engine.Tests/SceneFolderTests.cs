/*
 * Reads scene files from a real folder on disk through `SceneLibrary.FromFolder`. One test looks
 * scenes up by name and alias; the other checks which error comes out when several files are
 * faulty.
 */
using Selvaren.Engine;

namespace Selvaren.Engine.Tests;

public sealed class SceneFolderTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so no test sees another's files.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("selvaren-scenes-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private void Write(string file, string text) => File.WriteAllText(Path.Combine(folder, file), text);

    [Fact]
    public void Every_file_of_the_folder_is_found_by_name_and_alias()
    {
        for (var i = 0; i < 40; i++) Write($"s{i:00}.scene", $"scene s{i:00}\nalias other{i:00}\nmode 2d\n");
        var library = SceneLibrary.FromFolder(folder);
        Assert.Equal(40, library.Scenes.Count());
        Assert.Equal("s07", library.Find("other07")?.Name);
        Assert.Equal("s39.scene", library.Find("s39")?.File);
    }

    [Fact]
    public void Of_several_faulty_files_the_first_by_name_is_told()
    {
        for (var i = 0; i < 20; i++) Write($"s{i:00}.scene", $"scene s{i:00}\nmode 2d\n");
        // Both files have an unclosed quote. `b.scene` is written after the `s` files but sorts
        // before them and `t.scene`, so the error must follow name order.
        Write("b.scene", "scene b\nmode 2d\nobject X\n  Label text=\"open\n");
        Write("t.scene", "scene t\nmode 2d\nobject X\n  Label text=\"open\n");
        var e = Assert.Throws<SceneLoadException>(() => SceneLibrary.FromFolder(folder));
        Assert.Contains("b.scene", e.Message);
    }
}
