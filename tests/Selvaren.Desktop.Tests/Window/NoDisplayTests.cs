namespace Selvaren.Desktop.Tests.Window;

/// <summary>
/// Without a display that opens, the app and the window tests say so: raylib is never asked for a window,
/// since its GLFW would take the whole process down.
/// </summary>
public sealed class NoDisplayTests : IDisposable
{
    private const string NoSuchDisplay = ":99999";
    private readonly string folder = Directory.CreateTempSubdirectory("selvaren-nodisplay-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Theory]
    [InlineData(NoSuchDisplay, "DISPLAY is \":99999\" and no X server answers there")]
    [InlineData("", "DISPLAY is not set")]
    public void The_app_without_a_display_says_why_and_how_to_run_without_one_and_exits_2(string display, string reason)
    {
        var data = Path.Combine(folder, "data");
        var (code, output) = ProgramRunTests.Run(new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null },
            "--scene", "dashboard", "--frames", "3", "--data-dir", data);

        Assert.True(code == 2, $"exit {code}: {output}");
        Assert.Contains(reason, output);
        Assert.Contains("xvfb-run", output);
        Assert.Contains("--headless", output);
        // Told before anything starts: no data folder, no store, no backend for a run that cannot show.
        Assert.False(Directory.Exists(data), "the data folder was made for a run without a window");
    }

    [Fact]
    public void A_window_test_without_a_display_fails_with_the_reason_and_the_rest_of_its_assembly_runs()
    {
        // A test host of its own on a display that does not exist: a window test and a plain one.
        string[] tests = [typeof(Text.GlyphAtlasTests).FullName!, typeof(FrameTimeWindowTests).FullName!];
        var filter = string.Join('|', tests.Select(t => $"FullyQualifiedName~{t}"));
        var host = ProgramRunTests.Started("dotnet", ["test", typeof(NoDisplayTests).Assembly.Location, "--filter", filter],
            new Dictionary<string, string?> { ["DISPLAY"] = NoSuchDisplay, ["WAYLAND_DISPLAY"] = null });
        var (code, output) = ProgramRunTests.Exited(host, "the test host", TimeSpan.FromMinutes(3));

        Assert.DoesNotContain("Test host process crashed", output);
        Assert.Matches(@"Failed: +2,", output);
        Assert.Matches(@"Passed: +[1-9]", output);
        Assert.Contains("No display to open a window on: DISPLAY is \":99999\"", output);
        Assert.True(code == 1, $"exit {code}: {output}");
    }
}
