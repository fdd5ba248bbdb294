/*
 * Runs the built app with --export-data and --summary-pdf and checks its exit code, its messages
 * and what then lies in the output folder. The constructor prepares a data folder with one
 * readable file, ok.json, and an empty output folder, both open to all users. Tests add further
 * files through Plant, some with no permissions, and run the app through RunUnprivileged where
 * such a file must stay closed, since root could read it.
 */
using System.Text.Json;

namespace Selvaren.Journeys;

/// <summary>
/// --export-data and --summary-pdf from a terminal, for a device with no account (so no backend is asked):
/// files it cannot read, and the rule that both targets are written or neither.
/// </summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class ExportCommandTests : IDisposable
{
    private const UnixFileMode Everyone = (UnixFileMode)0b111_111_111;
    private readonly string dir = Path.Combine(Path.GetTempPath(), "selvaren-export-cli-" + Guid.NewGuid().ToString("N"));
    private readonly string data, files, output;

    public ExportCommandTests()
    {
        // Open to every user, so a run as nobody can reach its data folder and write its files.
        data = Path.Combine(dir, "data");
        files = Path.Combine(data, "files");
        output = Path.Combine(dir, "out");
        foreach (var folder in new[] { dir, data, files, output }) Directory.CreateDirectory(folder, Everyone);
        // The mode given at creation is cut by the umask, so 777 becomes 755 under 022. Setting it
        // afterwards is not masked.
        foreach (var folder in new[] { dir, data, files, output }) File.SetUnixFileMode(folder, Everyone);
        // Mode 644: a run as another user can read it but not change it.
        Plant("ok.json", """{"kept":1}""", UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
    }

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    private void Plant(string name, string text, UnixFileMode mode)
    {
        File.WriteAllText(Path.Combine(files, name), text);
        // Set after the text is written, as mode None would keep an ordinary user from writing it.
        File.SetUnixFileMode(Path.Combine(files, name), mode);
    }

    private string Out(string name) => Path.Combine(output, name);

    [Fact]
    public void A_file_it_cannot_read_and_one_too_large_are_named_and_left_out_and_the_rest_is_exported()
    {
        Plant("secret.json", """{"hidden":2}""", UnixFileMode.None);
        // SetLength gives the file its 314,572,800 bytes without writing content; the message
        // shows them as 300 MB.
        using (var big = File.Create(Path.Combine(files, "huge.json"))) big.SetLength(300L * 1024 * 1024);

        var (code, said, err) = AppProcess.RunUnprivileged("--data-dir", data, "--export-data", Out("mine.json"));

        // Files left out do not make the export fail.
        Assert.True(code == 0, err);
        Assert.Contains("wrote " + Out("mine.json"), said);
        var device = JsonDocument.Parse(File.ReadAllText(Out("mine.json"))).RootElement.GetProperty("device");
        Assert.Equal(1, device.GetProperty("files").GetProperty("ok.json").GetProperty("kept").GetInt32());
        var leftOut = device.GetProperty("filesLeftOut");
        // Sorted, so the test does not depend on the order in which the folder was listed.
        Assert.Equal(["huge.json", "secret.json"], leftOut.EnumerateObject().Select(f => f.Name).Order());
        Assert.Equal("huge.json holds 300 MB, more than the 16 MB a data-folder file may hold", leftOut.GetProperty("huge.json").GetString());
        Assert.StartsWith("secret.json could not be read: ", leftOut.GetProperty("secret.json").GetString());
        // Said where a terminal shows it, not only inside the file.
        Assert.Contains("huge.json holds 300 MB", err);
        Assert.Contains("secret.json could not be read", err);
    }

    /// <summary>
    /// The first value chooses the obstacle the test sets up, the second is a part of the message
    /// it must cause.
    /// </summary>
    public static TheoryData<string, string> SecondTargetRefused => new()
    {
        { "no folder", "There is no folder " },
        { "already there", " is already there. Add --replace to replace it; nothing was written." },
        { "unreadable profile", "habit1.json could not be read: " },
    };

    [Theory, MemberData(nameof(SecondTargetRefused))]
    public void When_one_target_cannot_be_written_neither_is(string why, string said)
    {
        var pdf = why == "no folder" ? Path.Combine(output, "nope", "summary.pdf") : Out("summary.pdf");
        if (why == "already there") File.WriteAllText(pdf, "an older summary");
        // The export alone would leave an unreadable file out and still succeed; it is the summary
        // that cannot be made without this one.
        if (why == "unreadable profile") Plant("habit1.json", """{"JSONcigsPerDay":10}""", UnixFileMode.None);

        var (code, _, err) = AppProcess.RunUnprivileged("--data-dir", data, "--export-data", Out("mine.json"), "--summary-pdf", pdf);

        // A refused target gives 1, while a malformed command line gives 2.
        Assert.Equal(1, code);
        Assert.Contains(said, err);
        Assert.False(File.Exists(Out("mine.json")), "the export that could be made is not left behind");
        // The whole folder is listed, so a half-written or temporary file left behind fails the
        // test too.
        Assert.Equal(why == "already there" ? ["summary.pdf"] : [], Directory.EnumerateFileSystemEntries(output).Select(Path.GetFileName));
        if (why == "already there") Assert.Equal("an older summary", File.ReadAllText(pdf));
    }

    [Fact]
    public void Replace_writes_over_files_already_there()
    {
        File.WriteAllText(Out("mine.json"), "an older export");
        File.WriteAllText(Out("summary.pdf"), "an older summary");

        var (code, _, err) = AppProcess.Run("--data-dir", data, "--export-data", Out("mine.json"), "--summary-pdf", Out("summary.pdf"), "--replace");

        Assert.True(code == 0, err);
        Assert.Equal("selvaren-personal-data/1", JsonDocument.Parse(File.ReadAllText(Out("mine.json"))).RootElement.GetProperty("format").GetString());
        Assert.Equal("%PDF-", File.ReadAllText(Out("summary.pdf"))[..5]);
        // Under a umask of 022 the older file had mode 644, so replacing it must also narrow the
        // mode to 600.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Out("summary.pdf")));
    }
}
