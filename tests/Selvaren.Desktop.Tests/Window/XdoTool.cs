using System.Diagnostics;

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
}
