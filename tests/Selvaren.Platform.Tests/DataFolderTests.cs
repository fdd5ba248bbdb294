/*
 * Exercises a DataFolder on a real directory: whole-file writes, reads, deletes, start-up cleanup
 * and the refusal of bad names. xUnit creates a new instance of the class for each test case, so
 * files never carry over from one case to another. Results are checked through DataFolder and also
 * directly with File and Directory, which catches effects on disk that the API would not show. Two
 * tests hook BeforeReplace, one to make a write fail part-way and one to count replacements.
 */
namespace Selvaren.Platform.Tests;

public sealed class DataFolderTests : IDisposable
{
    private readonly TempFolder temp = new();
    private readonly DataFolder files;

    public DataFolderTests() => files = new DataFolder(temp.File("files"));

    public void Dispose() => temp.Dispose();

    [Fact]
    public void WriteText_ReplacesTheWholeFile_AndNamesAreCaseSensitive()
    {
        // This text is over 500 characters long and the next is two, so a write that overlaid the
        // old bytes without truncating would leave a tail and fail the comparison.
        files.WriteText("/userinfo.json", "{\"Username\":\"Zoë\",\"long\":\"" + new string('x', 500) + "\"}");
        files.WriteText("/userinfo.json", "{}");
        files.WriteText("/UserInfo.json", "other");

        Assert.Equal("{}", files.ReadText("/userinfo.json"));
        Assert.Equal("other", files.ReadText("/UserInfo.json"));
        Assert.Equal("{}", File.ReadAllText(Path.Combine(files.Path, "userinfo.json")));
    }

    [Fact]
    public void ExistsReadDelete_OnAMissingFile()
    {
        Assert.False(files.Exists("/habit1.json"));
        Assert.Throws<FileNotFoundException>(() => files.ReadText("/habit1.json"));
        // Deleting a missing file has to return quietly, unlike ReadText just above.
        files.Delete("/habit1.json");

        files.WriteText("/habit1.json", "");
        Assert.True(files.Exists("/habit1.json"));
        Assert.Equal("", files.ReadText("/habit1.json"));
        files.Delete("/habit1.json");
        Assert.False(files.Exists("/habit1.json"));
    }

    [Fact]
    public void InterruptedWrite_LeavesTheOldContentAndNoTemporaryFile()
    {
        files.WriteText("/favourites.json", "old");
        // The hook throws before the old file is replaced, and the exception has to reach the
        // caller of WriteText unchanged.
        files.BeforeReplace = _ => throw new IOException("disk pulled");

        var failure = Assert.Throws<IOException>(() => files.WriteText("/favourites.json", "new"));

        Assert.Equal("disk pulled", failure.Message);
        Assert.Equal("old", files.ReadText("/favourites.json"));
        Assert.Equal(["favourites.json"], Directory.GetFiles(files.Path).Select(Path.GetFileName));
    }

    [Fact]
    public void UnchangedContent_IsNotWrittenAgain()
    {
        files.WriteText("/ScreenDisplay.json", "{\"a\":1}");
        var path = Path.Combine(files.Path, "ScreenDisplay.json");
        var past = new DateTime(2001, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        // Backdating to 2001 makes a rewrite visible however coarse the file system's timestamps
        // are.
        File.SetLastWriteTimeUtc(path, past);
        var replaced = 0;
        files.BeforeReplace = _ => replaced++;

        files.WriteText("/ScreenDisplay.json", "{\"a\":1}");
        Assert.Equal(past, File.GetLastWriteTimeUtc(path));
        Assert.Equal(0, replaced);

        files.WriteText("/ScreenDisplay.json", "{\"a\":2}");
        Assert.NotEqual(past, File.GetLastWriteTimeUtc(path));
        Assert.Equal(1, replaced);
    }

    [Fact]
    public void Start_removes_the_temporary_files_of_killed_writes_and_nothing_else()
    {
        // Temporary names have the form dot, target name, dot, 32 hex digits, ".tmp"; Guid format
        // "N" yields the 32 digits.
        string[] stale = [".userinfo.json." + Guid.NewGuid().ToString("N") + ".tmp", ".Bio.json." + Guid.NewGuid().ToString("N") + ".tmp"];
        // Near misses: a normal file, a name without the 32-digit part, one without the leading
        // dot, and one whose 32 characters are not hex digits.
        string[] kept = ["userinfo.json", ".notes.tmp", "draft.tmp", ".x." + new string('g', 32) + ".tmp"];
        var live = ".habit1.json." + Guid.NewGuid().ToString("N") + ".tmp";
        foreach (var name in stale.Concat(kept).Append(live)) File.WriteAllText(Path.Combine(files.Path, name), "partial");

        // A write still in progress in another process holds its temporary file locked.
        using (new FileStream(Path.Combine(files.Path, live), FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            // Cleanup runs in the constructor. The live file matches the pattern too, but it is
            // held open with FileShare.None, so the count is 2 and not 3.
            var restarted = new DataFolder(files.Path);
            Assert.Equal(stale.Length, restarted.RemovedStaleTemps);
        }

        // GetFiles promises no order, so both sides are sorted ordinally before they are compared.
        Assert.Equal(kept.Append(live).Order(StringComparer.Ordinal), Directory.GetFiles(files.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Equal("partial", files.ReadText("/userinfo.json"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("/")]
    [InlineData("userinfo.json")]
    [InlineData("/.")]
    [InlineData("/..")]
    [InlineData("/../x")]
    [InlineData("//etc/passwd")]
    [InlineData("/sub/x.json")]
    [InlineData("/..\\x")]
    [InlineData("/a\0b")]
    [InlineData("C:\\x.json")]
    public void NamesThatCouldLeaveTheFolder_AreRefused(string name)
    {
        // The folder is temp/files, so "/../x" would land on this path if it were followed.
        var outside = Path.Combine(temp.Path, "x");

        Assert.Throws<ArgumentException>(() => files.WriteText(name, "data"));
        Assert.Throws<ArgumentException>(() => files.Exists(name));
        Assert.Throws<ArgumentException>(() => files.ReadText(name));
        Assert.Throws<ArgumentException>(() => files.Delete(name));
        Assert.False(File.Exists(outside));
        // An empty folder shows that the name is rejected before anything is created, temporary
        // files included.
        Assert.Empty(Directory.GetFileSystemEntries(files.Path));
    }
}
