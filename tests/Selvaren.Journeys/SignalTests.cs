/*
 * Runs the app as a separate process, headless or with a window, and sends it a signal through the
 * system's kill command. The test then reads what the run left in its own temporary data folder:
 * the exit code, the log line and the stored preferences.
 */
using System.Diagnostics;

namespace Selvaren.Journeys;

/// <summary>SIGINT and SIGTERM end a run as closing the window does.</summary>
public sealed class SignalTests : IDisposable
{
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "selvaren-signal-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Deleting a missing folder throws, and a windowed case can return before the app has made
        // one.
        if (Directory.Exists(dataDir)) Directory.Delete(dataDir, recursive: true);
    }

    private static void Send(string signal, int pid)
    {
        using var kill = Process.Start("kill", ["-" + signal, pid.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        kill.WaitForExit();
    }

    public static TheoryData<string, bool> Cases => new()
    {
        { "INT", false }, { "TERM", false }, { "INT", true }, { "TERM", true },
    };

    [Theory, MemberData(nameof(Cases))]
    public void A_signal_closes_the_run_cleanly(string signal, bool window)
    {
        if (window && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        // The huge frame count keeps a headless run from ending by itself before the signal
        // arrives.
        string[] args = window ? ["--data-dir", dataDir] : ["--headless", "--frames", "100000000", "--data-dir", dataDir];
        using var p = AppProcess.Start(args);
        var log = Path.Combine(dataDir, "diagnostic.log");
        // Signalling only after this preference is stored means there is a store to check after
        // the close.
        AppProcess.WaitForPref(p, dataDir, "pluvosEarnt");

        Send(signal, p.Id);

        Assert.True(p.WaitForExit(TimeSpan.FromSeconds(15)), "the app did not close on SIG" + signal);
        Assert.Equal(0, p.ExitCode);
        Assert.Contains("Closing on SIG" + signal, File.ReadAllText(log));
        // A clean close leaves the store whole and readable.
        Assert.Equal(("int", "10000"), AppProcess.Prefs(dataDir)["pluvosEarnt"]);
    }
}
