using Selvaren.App.World;

namespace Selvaren.App.Tests.World;

/// <summary>The physics-step start/stop form of the dwell: one start or stop per look.</summary>
public class PhysicsToggleTests
{
    private const float Step = 0.02f;

    /// <summary>Looks for the given seconds; returns each toggle with the gaze time it came at.</summary>
    private static List<(DwellToggle What, float At)> Look(ref GazeDwell dwell, float seconds, float delay, float delayStop, bool moving)
    {
        var seen = new List<(DwellToggle, float)>();
        dwell.Enter();
        var steps = (int)MathF.Round(seconds / Step);
        for (var i = 1; i <= steps; i++)
        {
            var t = dwell.StepToggle(Step, delay, delayStop, moving);
            if (t == DwellToggle.None) continue;
            seen.Add((t, i * Step));
            moving = !moving;
        }
        return seen;
    }

    [Theory]
    // Waiting to start, the counter runs at twice the step rate: Delay 2 starts after about 1 s.
    [InlineData(2f, 1f, false, DwellToggle.Start, 1.02f)]
    // Moving, with DelayStop below Delay: stops after about half of DelayStop.
    [InlineData(2f, 1f, true, DwellToggle.Stop, 0.52f)]
    // Moving, with DelayStop above Delay: the start rule is reached first and only flips the state.
    [InlineData(2f, 3f, true, DwellToggle.Start, 1.02f)]
    public void One_toggle_per_look_at_the_expected_time(float delay, float delayStop, bool moving, DwellToggle expected, float at)
    {
        var dwell = GazeDwell.Toggler();
        var seen = Look(ref dwell, 6f, delay, delayStop, moving);
        var only = Assert.Single(seen);
        Assert.Equal(expected, only.What);
        Assert.InRange(only.At, at - 0.05f, at + 0.05f);
    }

    [Fact]
    public void Looking_away_and_back_allows_the_next_toggle()
    {
        var dwell = GazeDwell.Toggler();
        Assert.Single(Look(ref dwell, 2f, 2f, 1f, moving: false));
        dwell.Exit();
        Assert.Equal(0f, dwell.Counter);
        var second = Assert.Single(Look(ref dwell, 2f, 2f, 1f, moving: true));
        Assert.Equal(DwellToggle.Stop, second.What);
    }

    [Fact]
    public void Not_looked_at_counts_nothing()
    {
        var dwell = GazeDwell.Toggler();
        for (var i = 0; i < 200; i++) Assert.Equal(DwellToggle.None, dwell.StepToggle(Step, 0.1f, 0.1f, false));
        Assert.Equal(0f, dwell.Counter);
    }
}
