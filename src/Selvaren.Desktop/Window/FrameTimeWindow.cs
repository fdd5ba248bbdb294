namespace Selvaren.Desktop.Window;

/// <summary>
/// The durations of the most recent frames, and their percentiles. Fixed arrays only: adding a frame and
/// asking for a percentile allocate nothing, so watching the frame loop does not disturb it.
/// </summary>
public sealed class FrameTimeWindow
{
    private readonly double[] times;
    private readonly double[] sorted;
    private int next;
    private int sortedFor = -1;
    private long added;

    public FrameTimeWindow(int capacity)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        times = new double[capacity];
        sorted = new double[capacity];
    }

    /// <summary>How many frames the window holds now: all added so far, up to its capacity.</summary>
    public int Count => (int)Math.Min(added, times.Length);

    /// <summary>Seconds covered by the frames in the window.</summary>
    public double Total { get; private set; }

    public void Add(double seconds)
    {
        if (added >= times.Length) Total -= times[next];
        times[next] = seconds;
        Total += seconds;
        next = (next + 1) % times.Length;
        added++;
        sortedFor = -1;
    }

    /// <summary>Frames per second over the window; 0 before any frame.</summary>
    public double PerSecond => Total > 0 ? Count / Total : 0;

    /// <summary>
    /// The nearest-rank percentile (0 &lt; p ≤ 1) of the window's durations: the smallest duration that at
    /// least that share of the frames did not exceed. 0 before any frame.
    /// </summary>
    public double Percentile(double p)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(p);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(p, 1);
        var n = Count;
        if (n == 0) return 0;
        if (sortedFor != n)
        {
            Array.Copy(times, sorted, n);
            Array.Sort(sorted, 0, n);
            sortedFor = n;
        }
        var rank = (int)Math.Ceiling(p * n);
        return sorted[Math.Clamp(rank, 1, n) - 1];
    }
}
