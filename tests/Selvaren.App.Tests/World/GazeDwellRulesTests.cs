/*
 * Feeds GazeDwell with entries, exits and frame times directly, without a scene or a clock, so
 * each timing rule is pinned to exact frames. Run plays a written script and returns the frames
 * that fired, and the table of cases compares them for each kind of dwell. The remaining tests
 * read the counter, the armed state and the progress, which a list of frames cannot show. Nearly
 * all frame times are binary fractions such as 0.5 and 0.125, so their sums reach a threshold
 * exactly.
 */
using System.Globalization;
using Selvaren.App.World;

namespace Selvaren.App.Tests.World;

/// <summary>The dwell counter's timing rules, driven by scripts of entries, exits and frame times.</summary>
public class GazeDwellRulesTests
{
    /// <summary>
    /// Runs a script: "in", "out", a frame time ("0.5") or repeated frames ("6x0.5");
    /// returns the 1-based frames on which the action ran.
    /// </summary>
    private static int[] Run(GazeDwell dwell, string script)
    {
        var fired = new List<int>();
        var frame = 0;
        foreach (var token in script.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // Entries and exits take no time and do not advance the frame number.
            if (token == "in") { dwell.Enter(); continue; }
            if (token == "out") { dwell.Exit(); continue; }
            var x = token.IndexOf('x');
            // "6x0.5" gives a count of 6 and a frame time of 0.5; a plain "0.5" is one frame. The
            // invariant culture keeps the point a decimal point on every machine.
            var count = x < 0 ? 1 : int.Parse(token[..x], CultureInfo.InvariantCulture);
            var dt = float.Parse(x < 0 ? token : token[(x + 1)..], CultureInfo.InvariantCulture);
            for (var i = 0; i < count; i++)
            {
                // Raised before the tick, so the first frame is number 1.
                frame++;
                if (dwell.Tick(dt)) fired.Add(frame);
            }
        }
        return fired.ToArray();
    }

    /// <summary>
    /// In the row expecting 6 and 18, the sign fires after 3 seconds, ignores frames 7 to 12
    /// because it is no longer armed, and fires again 3 seconds after the new entry. A second "in"
    /// without an "out" keeps the time of a standard dwell but restarts a repeating one, so 2 + 2
    /// seconds never reach 3. A start delay fires on each frame from its threshold until the exit.
    /// </summary>
    public static TheoryData<string, double, string, int[]> Cases() => new()
    {
        // 2.875 s, away, 2.875 s: the first look's time is dropped.
        { "standard", 3, "in 23x0.125 out in 23x0.125", [] },
        { "standard", 3, "in 24x0.125", [24] },
        { "standard", 3, "in 3.5", [1] },
        { "standard", 3, "in 0.5 5", [2] },
        { "standard", 3, "in 12x0.5", [6] },
        { "standard", 3, "in 6x0.5 6x0.5 out in 6x0.5", [6, 18] },
        { "standard", 3, "in 4x0.5 in 2x0.5", [6] },
        { "standard", 3, "4x1 in 2x1 out 2x1", [] },
        { "standard", 5, "in 9x0.5 out in 10x0.5", [19] },
        // 2.8f widened is just below 2.8, so the 2.8-second sign needs one more frame.
        { "standard", 2.8, "in 2.8 0.01", [2] },
        { "standard", 2.8f, "in 2.8 0.01", [1] },
        { "repeating", 3, "in 14x0.5", [6, 12] },
        { "repeating", 3, "in 4x0.5 in 4x0.5", [] },
        { "immediate", 0, "in 0.016 0.016 0.016", [1] },
        { "immediate", 0, "0.016 in 0.016 out in 0.016", [2, 3] },
        { "immediate", 0, "in out 0.016", [] },
        { "startdelay", 1, "in 5x0.5 out 0.5", [2, 3, 4, 5] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Dwell_fires_on_the_expected_frames(string kind, double threshold, string script, int[] expected)
    {
        // The immediate kind takes no threshold, so the 0 in its rows is not used.
        var dwell = kind switch
        {
            "standard" => GazeDwell.Standard(threshold),
            "repeating" => GazeDwell.Repeating(threshold),
            "immediate" => GazeDwell.Immediate(),
            "startdelay" => GazeDwell.StartDelay(threshold),
            _ => throw new ArgumentOutOfRangeException(nameof(kind)),
        };
        Assert.Equal(expected, Run(dwell, script));
    }

    [Fact]
    public void Start_delay_keeps_counting_after_it_runs()
    {
        var dwell = GazeDwell.StartDelay(1);
        dwell.Enter();
        for (var i = 0; i < 6; i++) dwell.Tick(0.5f);
        // Six frames of 0.5 make 3 seconds: firing at 1 second neither resets the counter nor
        // disarms it.
        Assert.Equal(3f, dwell.Counter);
        Assert.True(dwell.Armed);
    }

    [Fact]
    public void Accumulating_gathers_only_while_armed_and_never_fires()
    {
        var dwell = GazeDwell.Accumulating();
        Assert.False(dwell.Tick(1f));
        dwell.Enter();
        Assert.False(dwell.Tick(0.5f));
        Assert.False(dwell.Tick(0.25f));
        // 0.5 + 0.25; the full second ticked before the entry is not counted.
        Assert.Equal(0.75f, dwell.Counter);
    }

    /// <summary>
    /// 1.5 of 3 seconds is 0.5. After 6 seconds the dwell has fired at 3 and started from zero, and
    /// with no new entry nothing more is counted. A threshold of zero must give 0, not a division
    /// by zero.
    /// </summary>
    [Theory]
    [InlineData("standard", 3, 1.5f, 0.5f)]
    [InlineData("standard", 3, 6f, 0f)]
    [InlineData("immediate", 0, 0f, 0f)]
    public void Progress_is_the_share_of_the_threshold(string kind, double threshold, float looked, float expected)
    {
        var dwell = kind == "standard" ? GazeDwell.Standard(threshold) : GazeDwell.Immediate();
        dwell.Enter();
        if (looked > 0) for (var t = 0f; t < looked; t += 0.5f) dwell.Tick(0.5f);
        Assert.Equal(expected, dwell.Progress01, 3);
        dwell.Exit();
        Assert.Equal(0f, dwell.Progress01);
    }

    [Theory]
    [InlineData("standard", false, true)]
    [InlineData("repeating", true, true)]
    [InlineData("immediate", false, true)]
    public void Complete_acts_as_reaching_the_threshold(string kind, bool staysArmed, bool acts)
    {
        // Three seconds are asked for and only one is ticked, so Complete has to act ahead of
        // time. The immediate kind has already fired on that tick, yet Complete still returns
        // true.
        var dwell = kind switch { "standard" => GazeDwell.Standard(3), "repeating" => GazeDwell.Repeating(3), _ => GazeDwell.Immediate() };
        dwell.Enter();
        dwell.Tick(1f);
        Assert.Equal(acts, dwell.Complete());
        Assert.Equal(staysArmed, dwell.Armed);
        Assert.Equal(0f, dwell.Counter);
    }
}
