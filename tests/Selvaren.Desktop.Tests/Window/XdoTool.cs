using System.Diagnostics;
using Selvaren.Desktop.Window;

namespace Selvaren.Desktop.Tests.Window;

/// <summary>Real input for the real window: xdotool runs after a pause, while the frame loop runs on the test's thread.</summary>
internal static class XdoTool
{
    /// <summary>One xdotool command line.</summary>
    public static Process Later(string arguments) => Shell($"xdotool {arguments}");

    /// <summary>Several commands joined by the shell, for steps xdotool cannot chain itself.</summary>
    public static Process Shell(string commands) =>
        Process.Start(new ProcessStartInfo("sh", ["-c", $"sleep 1; {commands}"]) { RedirectStandardError = true })
        ?? throw new InvalidOperationException("xdotool could not be started");

    /// <summary>
    /// A window that stays until the input has been sent and a few frames have taken it in, however slow the
    /// machine is to open the window or to start xdotool; half a minute bounds it.
    /// </summary>
    public static WindowOptions WindowUntilSent(Process input, bool headset = false)
    {
        var after = 0;
        return new WindowOptions(null, 60 * 30, Headset: headset) { StopRequested = () => input.HasExited && ++after > 30 };
    }

    /// <summary>Fails the test with xdotool's own reason, or when it never found the window to send to.</summary>
    public static void AssertSent(Process input)
    {
        if (!input.WaitForExit(10_000))
        {
            input.Kill(entireProcessTree: true);
            Assert.Fail("xdotool did not finish: it never found the window");
        }
        Assert.True(input.ExitCode == 0, "xdotool failed: " + input.StandardError.ReadToEnd());
    }
}
