using System.Diagnostics;
using Selvaren.Desktop.Window;

namespace Selvaren.Desktop.Tests.Window;

/// <summary>Real input for the real window: xdotool runs after a pause, while the frame loop runs on the test's thread.</summary>
internal static class XdoTool
{
    /// <summary>Several commands joined by the shell, for steps xdotool cannot chain itself.</summary>
    public static Process Shell(string commands) =>
        Process.Start(new ProcessStartInfo("sh", ["-c", $"sleep 1; {commands}"]) { RedirectStandardError = true })
        ?? throw new InvalidOperationException("xdotool could not be started");

    /// <summary>
    /// Input sent once the window is on screen and has drawn its first frames, however slow the machine is to
    /// open it; the window stays until xdotool is done and a few frames have taken the input in. Half a minute bounds it.
    /// </summary>
    public static WindowInput WhenDrawn(string arguments) => new($"xdotool {arguments}");

    /// <summary>As <see cref="WhenDrawn"/>, for steps joined by the shell.</summary>
    public static WindowInput WhenDrawnShell(string commands) => new(commands);

    internal sealed class WindowInput(string commands) : IDisposable
    {
        private Process? sent;
        private int frames, after;

        public WindowOptions Window(bool headset = false) => new(null, 60 * 30, Headset: headset) { StopRequested = Poll };

        /// <summary>A window whose picture is taken once the input has been taken in.</summary>
        public WindowOptions Picture(string path) => new(path, 60 * 30) { CaptureRequested = Poll };

        // Asked before each frame: the third ask comes after two frames were drawn.
        private bool Poll()
        {
            if (sent is null)
            {
                if (++frames == 3) sent = Now(commands);
                return false;
            }
            return sent.HasExited && ++after > 30;
        }

        public void AssertSent()
        {
            Assert.True(sent is not null, "the window closed before it had drawn the frames the input waits for");
            XdoTool.AssertSent(sent);
        }

        public void Dispose() => sent?.Dispose();
    }

    private static Process Now(string commands) =>
        Process.Start(new ProcessStartInfo("sh", ["-c", commands]) { RedirectStandardError = true })
        ?? throw new InvalidOperationException("xdotool could not be started");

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
