namespace Selvaren.Engine;

/// <summary>One column of a <see cref="BarChart"/>: its caption under it and its value.</summary>
public readonly record struct ChartBar(string Label, float Value);

/// <summary>A level drawn across a <see cref="BarChart"/>, such as a guideline or a goal.</summary>
public readonly record struct ChartLine(float Value, string Caption, Rgba Color);

/// <summary>Columns with their values above them and levels across them; an empty chart draws nothing.</summary>
public sealed class BarChart : Control
{
    public BarChart() => height = 240;

    public Rgba barColor = new(44, 110, 190);
    /// <summary>The colour of a column above the first line.</summary>
    public Rgba overColor = new(190, 90, 40);
    public IReadOnlyList<ChartBar> Bars { get; set; } = [];
    public IReadOnlyList<ChartLine> Lines { get; set; } = [];

    /// <summary>The value at the top of the chart: room above the tallest column or line, never 0.</summary>
    public float Top => Scale(Bars.Select(b => b.Value).Concat(Lines.Select(l => l.Value)));

    public static float Scale(IEnumerable<float> values)
    {
        var most = values.DefaultIfEmpty(0).Max();
        return most <= 0 ? 1 : most * 1.15f;
    }

    /// <summary>Whether a column stands above the first line drawn across the chart.</summary>
    public bool IsOver(ChartBar bar) => Lines.Count > 0 && bar.Value > Lines[0].Value;
}
