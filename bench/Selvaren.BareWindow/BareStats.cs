using System.Diagnostics;
using System.Globalization;

namespace Selvaren.BareWindow;

/// <summary>Frames, seconds and the first frame's time on the monotonic clock, in the app's --frame-stats names.</summary>
internal sealed class BareStats
{
    private long frames;
    private double seconds;
    private double? first;

    public void Add(double took)
    {
        first ??= Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;
        frames++;
        seconds += took;
    }

    public void Write(string path) => File.WriteAllText(path, string.Create(CultureInfo.InvariantCulture,
        $"{{\"frames\": {frames}, \"seconds\": {seconds:0.###}, \"fps\": {(seconds > 0 ? frames / seconds : 0):0.##}, \"firstFrameClock\": {first ?? 0}}}"));
}
