using System.Diagnostics;
using System.Text.Json;
using Selvaren.Platform;

namespace Selvaren.Desktop.Window;

/// <summary>
/// What the frame loop did: every frame's duration (recent ones for the overlay, the run's for the file),
/// how many were drawn and how many skipped as unchanged, and when the first one was on screen.
/// </summary>
public sealed class FrameStats
{
    /// <summary>About four seconds at 60 frames a second: recent enough to follow a change on screen.</summary>
    public const int RecentFrames = 240;
    /// <summary>Ten minutes at 60 frames a second; a longer run's file describes its last ten minutes.</summary>
    public const int RunFrames = 36_000;

    public FrameTimeWindow Recent { get; } = new(RecentFrames);
    public FrameTimeWindow Run { get; } = new(RunFrames);
    public long Frames { get; private set; }
    public long Drawn { get; private set; }
    public double Longest { get; private set; }
    public double Seconds { get; private set; }

    /// <summary>The system's monotonic clock, in seconds, when the first frame was presented; null before it.</summary>
    public double? FirstFrameClock { get; private set; }

    /// <summary>Counts one turn of the loop: its duration and whether it drew.</summary>
    public void Add(double seconds, bool drawn)
    {
        Frames++;
        Seconds += seconds;
        if (drawn)
        {
            Drawn++;
            FirstFrameClock ??= Clock();
        }
        Longest = Math.Max(Longest, seconds);
        Recent.Add(seconds);
        Run.Add(seconds);
    }

    /// <summary>Seconds on the same clock a parent process reads with Stopwatch.GetTimestamp.</summary>
    public static double Clock() => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;

    /// <summary>The run as JSON, durations in milliseconds; written whole or not at all.</summary>
    public void Write(string path)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteNumber("frames", Frames);
            json.WriteNumber("drawn", Drawn);
            json.WriteNumber("skipped", Frames - Drawn);
            json.WriteNumber("seconds", Math.Round(Seconds, 3));
            json.WriteNumber("fps", Math.Round(Seconds > 0 ? Frames / Seconds : 0, 2));
            json.WriteNumber("p50", Milliseconds(Run.Percentile(0.5)));
            json.WriteNumber("p99", Milliseconds(Run.Percentile(0.99)));
            json.WriteNumber("max", Milliseconds(Longest));
            if (FirstFrameClock is { } first) json.WriteNumber("firstFrameClock", first);
            else json.WriteNull("firstFrameClock");
            json.WriteEndObject();
        }
        AtomicFile.Write(Path.GetFullPath(path), buffer.ToArray());
    }

    private static double Milliseconds(double seconds) => Math.Round(seconds * 1000, 3);
}
