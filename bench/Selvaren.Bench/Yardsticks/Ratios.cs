/*
 * Collects paired measurements of the app and its yardstick and judges them by the median of the
 * per-round ratios, so one odd round weighs little. Rounds enter through Add, which keeps both
 * lists the same length; the ratios are worked out afresh from those lists whenever asked for.
 */
using System.Globalization;

namespace Selvaren.Bench.Yardsticks;

/// <summary>One measure's rounds: the app's value and its yardstick's, side by side, and their ratios.</summary>
/// <param name="Goal">The ratio the app must stay at or under.</param>
public sealed record Ratios(string Measure, string Unit, double Goal)
{
    public List<double> App { get; } = new();
    public List<double> Yardstick { get; } = new();

    public void Add(double app, double yardstick)
    {
        App.Add(app);
        Yardstick.Add(yardstick);
    }

    public IEnumerable<double> Each => App.Zip(Yardstick, (a, y) => a / y);

    /// <summary>
    /// With no rounds the goal counts as not met.
    /// </summary>
    public bool Met => App.Count > 0 && Median(Each) <= Goal;

    public static double Median(IEnumerable<double> xs)
    {
        var s = xs.Order().ToArray();
        if (s.Length == 0) return double.NaN;
        // An even count takes the mean of the middle two: 1, 2, 4, 9 gives (2 + 4) / 2 = 3.
        return s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
    }

    public string Row()
    {
        var r = Each.ToArray();
        return string.Create(CultureInfo.InvariantCulture,
            $"{Measure,-40} {Median(App),9:0.000} {Median(Yardstick),9:0.000} {Unit,-5} {(r.Length == 0 ? "-" : $"{r.Min():0.00}/{Median(r):0.00}/{r.Max():0.00}"),-17} {"<= " + Goal.ToString("0.0#", CultureInfo.InvariantCulture) + "x",-8} {(Met ? "met" : "NOT met")}");
    }

    public static string Header =>
        $"{"measure",-40} {"app",9} {"yardstick",9} {"unit",-5} {"ratio min/med/max",-17} {"goal",-8} result";
}
