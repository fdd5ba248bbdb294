using System.Diagnostics;
using System.Text.Json;

namespace Selvaren.Bench.Yardsticks;

/// <summary>One program started by the bench: its output is read and dropped, its clock at launch is kept.</summary>
public sealed class Child : IDisposable
{
    private readonly Process process;

    private Child(Process process, double launched)
    {
        this.process = process;
        Launched = launched;
    }

    /// <summary>The monotonic clock in seconds just before the process was started.</summary>
    public double Launched { get; }

    public int Pid => process.Id;

    public static Child Start(string program, IEnumerable<string> args, IReadOnlyDictionary<string, string>? env = null)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        if (env is not null) foreach (var (k, v) in env) info.Environment[k] = v;
        var launched = Clock();
        var p = Process.Start(info) ?? throw new InvalidOperationException($"{program} did not start");
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return new Child(p, launched);
    }

    public static double Clock() => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;

    /// <summary>CPU seconds the process spends over a span that starts some seconds after its launch.</summary>
    public double CpuOver(double after, double span)
    {
        SleepUntil(Launched + after);
        var before = Proc.CpuSeconds(Pid);
        var start = Clock();
        SleepUntil(start + span);
        // Per second of the span actually slept, in case the bench itself was late to wake.
        return (Proc.CpuSeconds(Pid) - before) / (Clock() - start) * span;
    }

    public static void SleepUntil(double clock)
    {
        var left = clock - Clock();
        if (left > 0) Thread.Sleep(TimeSpan.FromSeconds(left));
    }

    /// <summary>Waits for the end of a run that ends itself; false when it had to be killed.</summary>
    public bool Exit(double seconds = 60)
    {
        if (process.WaitForExit(TimeSpan.FromSeconds(seconds))) return process.ExitCode == 0;
        process.Kill(entireProcessTree: true);
        return false;
    }

    /// <summary>Asks the program to end and waits for it.</summary>
    public void Stop()
    {
        if (process.HasExited) return;
        Proc.Terminate(Pid);
        if (!process.WaitForExit(TimeSpan.FromSeconds(15))) process.Kill(entireProcessTree: true);
    }

    /// <summary>The seconds from launch to the first frame named in a --frame-stats file.</summary>
    public double FirstFrameAfterLaunch(string statsFile)
    {
        using var json = JsonDocument.Parse(File.ReadAllText(statsFile));
        return json.RootElement.GetProperty("firstFrameClock").GetDouble() - Launched;
    }

    public void Dispose()
    {
        Stop();
        process.Dispose();
    }
}
