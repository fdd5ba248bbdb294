using System.Diagnostics;

namespace Selvaren.Desktop.Tests.Audio;

/// <summary>Runs only where scripts/test.sh named the test sound server's sink.</summary>
public sealed class SoundServerFactAttribute : FactAttribute
{
    public SoundServerFactAttribute()
    {
        if (SinkMonitor.Sink is null) Skip = $"no test sound server ({SinkMonitor.SinkVariable} unset; scripts/test.sh starts one)";
    }
}

/// <summary>Records the test sink's monitor with the sound server's own recorder and measures the loudest sample.</summary>
public static class SinkMonitor
{
    public const string SinkVariable = "SELVAREN_TEST_SINK";

    public static string? Sink => Environment.GetEnvironmentVariable(SinkVariable) is { Length: > 0 } s ? s : null;

    private const int BytesPerSecond = 44100 * 2;

    /// <summary>
    /// The loudest 16-bit sample heard in the first <paramref name="span"/> of recording, calling <paramref name="tick"/>
    /// about every 100 ms meanwhile. The server delivers in bursts, so it counts samples rather than waiting on the clock.
    /// </summary>
    public static int Peak(TimeSpan span, Action tick)
    {
        var info = new ProcessStartInfo("parec") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "--device=" + Sink + ".monitor", "--raw", "--format=s16le", "--rate=44100", "--channels=1", "--latency-msec=20" })
            info.ArgumentList.Add(a);
        using var recorder = Process.Start(info)!;
        var wanted = (int)(span.TotalSeconds * BytesPerSecond) & ~1;
        var samples = new byte[wanted];
        var got = 0;
        var clock = Stopwatch.StartNew();
        try
        {
            Task<int>? read = null;
            while (got < wanted && clock.Elapsed < TimeSpan.FromSeconds(15))
            {
                tick();
                read ??= recorder.StandardOutput.BaseStream.ReadAsync(samples, got, wanted - got);
                if (!read.Wait(TimeSpan.FromMilliseconds(100))) continue;
                var count = read.Result;
                read = null;
                if (count == 0) break;
                got += count;
            }
        }
        finally
        {
            recorder.Kill();
            recorder.WaitForExit();
        }
        Assert.True(got >= wanted, $"the recorder gave {got} of {wanted} bytes: {recorder.StandardError.ReadToEnd()}");
        var peak = 0;
        for (var i = 0; i + 1 < got; i += 2) peak = Math.Max(peak, Math.Abs((int)BitConverter.ToInt16(samples, i)));
        return peak;
    }
}
