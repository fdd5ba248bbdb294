using Raylib_cs;

namespace Selvaren.Desktop.Window;

/// <summary>
/// Holds the frame loop to its rate by sleeping out each frame's rest. raylib's own wait spins on the clock
/// through the last part of every frame, which alone costs a few hundredths of a core on a film or a still
/// screen. Frame times are kept on a fixed grid, so a short or late sleep does not drift the rate.
/// </summary>
internal sealed class FramePacer(double interval)
{
    private double next = double.NaN;

    public void Wait()
    {
        var now = Raylib.GetTime();
        // More than a frame behind (a slow frame, a stall): start the grid again from now.
        if (double.IsNaN(next) || now - next > interval) next = now;
        next += interval;
        var left = next - now;
        if (left > 0) Thread.Sleep(TimeSpan.FromSeconds(left));
    }
}
