/*
 * Runs the app as a child process against a throwaway data folder, then starts it again to read
 * back what stayed on disk. xUnit builds a new instance for each test case, so the cases never
 * share a store, and Dispose removes the folder afterwards.
 */
namespace Selvaren.Journeys;

/// <summary>The tester's command-line tools that set up a store without clicking through screens.</summary>
public sealed class PrefToolTests : IDisposable
{
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "selvaren-prefs-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void Set_and_delete_change_the_store_print_the_result_and_exit()
    {
        // Edits apply in the order given, so dbuserid ends as 42, not -5. The name ends at the
        // first equals sign and the type at the first colon, which leaves "film=one:two" whole as
        // a value.
        var set = AppProcess.Run("--data-dir", dataDir, "--set-pref", "dbuserid=int:-5", "--set-pref", "JCP=float:2.5",
            "--set-pref", "nextscene=string:film=one:two", "--set-pref", "empty=string:", "--set-pref", "dbuserid=int:42", "--print-prefs");
        Assert.True(set.Code == 0, set.Err);
        // The names are printed in ordinal order, capitals first: JCP comes before dbuserid
        // although it was set after it.
        Assert.Equal(["JCP\tfloat\t2.5", "dbuserid\tint\t42", "empty\tstring\t", "nextscene\tstring\tfilm=one:two"],
            set.Out.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')));

        var delete = AppProcess.Run("--data-dir", dataDir, "--delete-pref", "JCP", "--delete-pref", "never-set");
        Assert.True(delete.Code == 0, delete.Err);
        Assert.Equal("", delete.Out);
        var after = AppProcess.Prefs(dataDir);
        Assert.False(after.ContainsKey("JCP"));
        Assert.Equal(("int", "42"), after["dbuserid"]);
    }

    [Theory]
    [InlineData("x=int:2.5")]
    [InlineData("x=int:99999999999")]
    [InlineData("x=float:NaN")]
    [InlineData("x=float:1e40")]
    [InlineData("x=long:5")]
    [InlineData("x=5")]
    [InlineData("=int:5")]
    [InlineData("x")]
    public void A_bad_type_or_value_gets_a_message_and_code_2_and_nothing_is_written(string edit)
    {
        Assert.Equal(0, AppProcess.Run("--data-dir", dataDir, "--set-pref", "keep=int:1").Code);
        // Valid edits stand on both sides of the bad one. The store must still hold 1 afterwards,
        // so one bad edit has to stop the whole command line.
        var (code, _, err) = AppProcess.Run("--data-dir", dataDir, "--set-pref", "keep=int:7", "--set-pref", edit, "--delete-pref", "keep");
        Assert.Equal(2, code);
        // With a name and a colon, as in "x=int:2.5", the message must contain the name; for
        // "x=5", "x" or "=int:5" it must contain NAME.
        Assert.Contains(edit.Split('=')[0] is { Length: > 0 } key && edit.Contains(':') ? key : "NAME", err);
        Assert.Equal(new Dictionary<string, (string, string)> { ["keep"] = ("int", "1") }, AppProcess.Prefs(dataDir));
    }

    public void Dispose()
    {
        try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
