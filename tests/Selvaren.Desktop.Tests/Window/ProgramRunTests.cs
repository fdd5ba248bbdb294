/*
 * Starts the built program as a child process and checks the picture it leaves behind; other tests
 * borrow the same helpers for their own child processes. Run builds the command line, Started
 * launches it with both output streams redirected, and Exited collects the result. A process from
 * Started should be handed to Exited, which drains its streams and disposes it.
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
        // A blank or single-colour picture would pass the size check, so the colour count shows
        // that something was drawn.
        Assert.True(p.DistinctColours() > 60, $"only {p.DistinctColours()} colours");
    }

    internal static (int, string) Run(params string[] args) => Run(new Dictionary<string, string?>(), args);

    /// <summary>Runs the program with <paramref name="environment"/> over this process's (a null value removes one).</summary>
    internal static (int, string) Run(IReadOnlyDictionary<string, string?> environment, params string[] args)
    {
        var program = Path.Combine(AppContext.BaseDirectory, "selvaren.dll");
        Assert.True(File.Exists(program), $"the program is not built at {program}");
        return Exited(Started("dotnet", [program, .. args], environment), "the program", TimeSpan.FromSeconds(90));
    }

    internal static Process Started(string command, IEnumerable<string> args, IReadOnlyDictionary<string, string?> environment)
    {
        var start = new ProcessStartInfo(command) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        foreach (var (name, value) in environment)
        {
            // The start info's environment begins as a copy of this process's, so names not listed
            // are inherited.
            if (value is null) start.Environment.Remove(name);
            else start.Environment[name] = value;
        }
        return Process.Start(start)!;
    }

    /// <summary>Waits for the process to end (at most <paramref name="patience"/>, a bound for a hang only) and returns its code and output.</summary>
    internal static (int, string) Exited(Process p, string what, TimeSpan patience)
    {
        using (p)
        {
            // Both reads start before the wait: a child that fills an unread pipe blocks on
            // writing and would never exit.
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(patience))
            {
                // The whole tree goes, since dotnet may have started children that would outlive
                // it.
                p.Kill(entireProcessTree: true);
                Assert.Fail($"{what} did not exit within {patience.TotalSeconds} s");
            }
            // Standard error follows all of standard output, so the text is not in time order.
            return (p.ExitCode, stdout.GetAwaiter().GetResult() + stderr.GetAwaiter().GetResult());
        }
    }
}
