/*
 * Runs the built app as a child process through AppProcess and checks what a person at a terminal
 * meets: exit codes, printed text, stored prefs and the modes of the files left behind. xUnit
 * makes a new instance for each test case, so each has a data folder of its own, which Dispose
 * deletes. Within a test, state passes from one run to the next only through that folder.
 */
namespace Selvaren.Journeys;

public sealed class CommandLineTests : IDisposable
{
    /// <summary>
    /// Only a path: the folder is not made here, so the first run that uses it is a true first
    /// launch.
    /// </summary>
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "selvaren-cli-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void A_first_headless_run_gives_the_first_launch_pluvos_and_a_second_changes_nothing()
    {
        var first = AppProcess.Run("--headless", "--frames", "3", "--data-dir", dataDir);
        Assert.True(first.Code == 0, first.Err);
        var expected = new Dictionary<string, (string, string)>
        {
            ["creditsGiven"] = ("int", "1"),
            ["pluvosEarnt"] = ("int", "10000"),
            ["pluvosBalance"] = ("int", "10000"),
            ["SkipLearningScreenInt"] = ("int", "0"),
        };
        // The whole dictionary is compared, so an extra key fails the test as surely as a wrong
        // value.
        Assert.Equal(expected, AppProcess.Prefs(dataDir));

        Assert.Equal(0, AppProcess.Run("--headless", "--frames", "3", "--data-dir", dataDir).Code);
        // A gift repeated at each start would move the balance away from 10000 here.
        Assert.Equal(expected, AppProcess.Prefs(dataDir));
    }

    [Theory]
    [InlineData("000")]
    [InlineData("022")]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void The_data_folder_is_the_users_alone_whatever_the_umask(string umask)
    {
        var run = AppProcess.RunUnderUmask(false, umask, "--headless", "--frames", "3", "--data-dir", dataDir);
        Assert.True(run.Code == 0, run.Err);

        // The enumeration yields only what lies inside the folder, so the folder itself is put in
        // front.
        var paths = Directory.EnumerateFileSystemEntries(dataDir, "*", SearchOption.AllDirectories).Prepend(dataDir).ToList();
        Assert.Contains(Path.Combine(dataDir, "prefs.sqlite"), paths);
        // Base 8 gives the mode as chmod writes it. Under umask 000 nothing is masked, and 022
        // would still leave 755 and 644, so 700 and 600 have to come from the app.
        Assert.All(paths, path => Assert.Equal(Directory.Exists(path) ? "700" : "600", Convert.ToString((int)File.GetUnixFileMode(path), 8)));
    }

    [Fact]
    public void Keys_survive_a_killed_process()
    {
        // So many frames that the run cannot end by itself before it is killed.
        using (var p = AppProcess.Start("--headless", "--frames", "100000000", "--data-dir", dataDir))
        {
            // Killing before the key is stored would prove nothing about its survival.
            AppProcess.WaitForPref(p, dataDir, "pluvosEarnt");
            p.Kill(entireProcessTree: true);
            // Kill only sends the signal; the store is read again once the process is gone.
            p.WaitForExit();
        }
        Assert.Equal(("int", "10000"), AppProcess.Prefs(dataDir)["pluvosEarnt"]);
    }

    [Theory]
    [InlineData("--headless", "--data-dir", "{dir}")]
    [InlineData("--frames", "zero", "--data-dir", "{dir}")]
    [InlineData("--headless", "--frames", "3", "--scene", "no such scene", "--data-dir", "{dir}")]
    [InlineData("--print-prefs", "--data-dir")]
    [InlineData("--headless", "--frames", "3", "--data-dir", "{dir}", "stray")]
    [InlineData("--headless", "--frames", "3", "--data-dir", "{dir}", "--backendBaseUrl", "not a url")]
    [InlineData("--headless", "--frames", "3", "--backendBaseUrl", "--data-dir", "{dir}")]
    [InlineData("--headless", "--frames", "3", "--data-dir", "{dir}", "--frame-stats")]
    [InlineData("--export-data", "--data-dir", "{dir}")]
    [InlineData("--data-dir", "{dir}", "--summary-pdf")]
    [InlineData("--headless", "--frames", "3", "--data-dir", "{dir}", "--replace")]
    [InlineData("--headless", "--scene", "logon", "--print-text", "--data-dir", "{dir}")]
    public void Bad_command_lines_get_a_clear_message_and_exit_code(params string[] args)
    {
        // Attribute arguments must be constants, so "{dir}" stands in them for the folder chosen
        // at run time.
        var (code, _, err) = AppProcess.Run(args.Select(a => a == "{dir}" ? dataDir : a).ToArray());
        Assert.Equal(2, code);
        Assert.False(string.IsNullOrWhiteSpace(err));
        Assert.DoesNotContain("Unhandled exception", err);
    }

    [Fact]
    public void Print_text_lists_what_the_screen_shows_top_to_bottom_and_left_to_right_and_exits()
    {
        File.WriteAllText(Path.Combine(Directory.CreateDirectory(Path.Combine(dataDir, "files")).FullName, "habit1.json"),
            "{\"JSONcigsPerDay\":12,\"JSONpreviousQuits\":2,\"JSONyearsSmoked\":7}");
        var run = AppProcess.Run("--headless", "--scene", "smokingprofile", "--frames", "5", "--print-text", "--data-dir", dataDir);
        Assert.True(run.Code == 0, run.Err);
        var lines = run.Out.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToList();
        // Each caption comes just above its slider's figure; the quit day row reads Earlier, the day, Later.
        string[] inOrder = ["My smoking profile on this device", "Cigarettes a day", "12", "Years smoked", "7", "Earlier quit attempts", "2",
            "Earlier", "Later", "I stopped on this day", "Back"];
        // Keeps only the expected lines, in printed order; Distinct counts a repeated text at its
        // first place.
        Assert.Equal(inOrder, lines.Where(inOrder.Contains).Distinct());
        // Exactly one line, the day itself, lies between the two; its text depends on the date, so
        // only its place is checked.
        Assert.Equal(lines.IndexOf("Earlier") + 2, lines.IndexOf("Later"));
        Assert.DoesNotContain(lines, l => l.StartsWith("ran ", StringComparison.Ordinal));
        // Hidden objects are not seen: the hidden figure labels beside the sliders.
        Assert.Single(lines, "12");
    }

    [Fact]
    public void Without_a_display_the_window_run_says_so_instead_of_crashing()
    {
        var (code, _, err) = AppProcess.Run(withoutDisplay: true, "--data-dir", dataDir);
        Assert.Equal(2, code);
        Assert.Contains("No display", err);
    }

    [Fact]
    public void Help_prints_the_usage()
    {
        var (code, output, _) = AppProcess.Run("--help");
        Assert.Equal(0, code);
        Assert.Contains("--print-prefs", output);
    }

    public void Dispose()
    {
        // A test whose run never made the folder, such as --help, ends here with
        // DirectoryNotFoundException, which is an IOException.
        try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
    }
}
