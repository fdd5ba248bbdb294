/*
 * Starts the built program as a separate process and checks its exit code and the picture it
 * leaves behind. Run does the starting and hands back the exit code with the printed text;
 * FilmScreenshotTests uses it too.
 */
using System.Diagnostics;

namespace Selvaren.Desktop.Tests.Window;

/// <summary>The built program, started as a person starts it, drawing a scene to a picture.</summary>
[Collection(WindowCollection.Name)]
public sealed class ProgramRunTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("selvaren-run-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [WindowFact]
    public void The_screenshot_command_writes_a_picture_of_the_scene_and_exits()
    {
        var shot = Path.Combine(folder, "dashboard.png");
        var (code, output) = Run("--scene", "dashboard", "--screenshot", shot, "--frames", "5", "--data-dir", Path.Combine(folder, "data"));
        Assert.True(code == 0, $"exit {code}: {output}");
        var p = Picture.Load(shot);
        Assert.Equal((1280, 720), (p.Width, p.Height));
        Assert.True(p.DistinctColours() > 60, $"only {p.DistinctColours()} colours");
    }

    internal static (int, string) Run(params string[] args)
    {
        // The program is looked for beside the test assembly, so it has to be built into the same
        // output folder.
        var program = Path.Combine(AppContext.BaseDirectory, "selvaren.dll");
        Assert.True(File.Exists(program), $"the program is not built at {program}");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(program);
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        // Both streams are read while the program runs; otherwise it could fill a pipe, block on
        // writing and never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(90)))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail("the program did not exit within 90 s");
        }
        // Standard output comes first and errors after it, not in the order they were printed.
        return (p.ExitCode, stdout.GetAwaiter().GetResult() + stderr.GetAwaiter().GetResult());
    }
}
