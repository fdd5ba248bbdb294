using Selvaren.Desktop.Window;

namespace Selvaren.Desktop.Tests.Window;

public sealed class FrameTimeWindowTests
{
    [Theory]
    // capacity, frames added in order (ms), percentile, expected (ms)
    [InlineData(10, new double[] { }, 0.5, 0)]
    [InlineData(10, new double[] { 7 }, 0.5, 7)]
    [InlineData(10, new double[] { 7 }, 0.99, 7)]
    [InlineData(10, new double[] { 4, 1, 3, 2 }, 0.5, 2)]          // nearest rank: the 2nd of 4, not an average
    [InlineData(10, new double[] { 4, 1, 3, 2 }, 1.0, 4)]
    [InlineData(10, new double[] { 5, 5, 5, 5, 5, 5, 5, 5, 5, 50 }, 0.9, 5)]
    [InlineData(10, new double[] { 5, 5, 5, 5, 5, 5, 5, 5, 5, 50 }, 0.99, 50)]   // one slow frame in ten is the p99
    // A full window forgets its oldest frames: the slow ones at the start no longer count.
    [InlineData(3, new double[] { 90, 80, 1, 2, 3 }, 0.99, 3)]
    [InlineData(3, new double[] { 90, 80, 1, 2, 3 }, 0.5, 2)]
    public void Percentiles_are_of_the_frames_still_in_the_window(int capacity, double[] frames, double p, double expected)
    {
        var w = new FrameTimeWindow(capacity);
        foreach (var f in frames) w.Add(f / 1000);
        Assert.Equal(expected / 1000, w.Percentile(p), 9);
    }

    [Fact]
    public void Rate_and_count_follow_the_window_as_it_slides()
    {
        var w = new FrameTimeWindow(4);
        Assert.Equal(0, w.PerSecond);
        for (var i = 0; i < 4; i++) w.Add(0.1);
        Assert.Equal(10, w.PerSecond, 6);
        // Asking before and after more frames: the sorted copy is not stale.
        Assert.Equal(0.1, w.Percentile(0.99), 9);
        for (var i = 0; i < 4; i++) w.Add(0.02);
        Assert.Equal(4, w.Count);
        Assert.Equal(50, w.PerSecond, 6);
        Assert.Equal(0.02, w.Percentile(0.99), 9);
    }

    [Theory]
    [InlineData(0.0)]
    [InlineData(-0.5)]
    [InlineData(1.5)]
    public void A_percentile_outside_zero_to_one_is_refused(double p) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new FrameTimeWindow(4).Percentile(p));
}
