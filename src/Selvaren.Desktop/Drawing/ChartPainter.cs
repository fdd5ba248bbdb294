/*
 * Paints a bar chart into a given rectangle with immediate drawing calls, keeping nothing between
 * them. Draw sets aside a text strip above and below the plot, then paints the baseline, the
 * columns with their texts, and the lines last, over the columns. Columns and lines share one
 * value-to-height mapping, so their heights compare directly.
 */
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Selvaren.Engine;

namespace Selvaren.Desktop.Drawing;

/// <summary>Draws a <see cref="BarChart"/>: columns, their values above and captions below, lines across.</summary>
internal static class ChartPainter
{
    private const float CaptionSize = 14;
    private const float Gap = 6;

    public static void Draw(FontBook fonts, BarChart chart, UiRect r)
    {
        if (chart.Bars.Count == 0) return;
        var size = (int)CaptionSize;
        // Each strip is 14 + 6 = 20 high, so a 200-high box leaves a 160-high plot and a full
        // column's value still fits above it.
        var plot = new UiRect(r.X, r.Y + size + Gap, r.W, r.H - 2 * (size + Gap));
        var top = chart.Top;
        // Y grows downwards, so 0 lands on the bottom edge; values beyond the top are pinned to
        // the upper edge.
        float Y(float value) => plot.Bottom - plot.H * Math.Clamp(value / top, 0, 1);

        Raylib.DrawLineEx(new Vector2(plot.X, plot.Bottom), new Vector2(plot.Right, plot.Bottom), 1, Palette.FieldBorder);
        var slot = plot.W / chart.Bars.Count;
        // Five bars in 300 give slots of 60 and columns of 42; slots wider than about 68 stop at
        // 48.
        var width = MathF.Min(48, slot * 0.7f);
        for (var i = 0; i < chart.Bars.Count; i++)
        {
            var bar = chart.Bars[i];
            var x = plot.X + slot * i + (slot - width) / 2;
            var y = Y(bar.Value);
            var color = (chart.IsOver(bar) ? chart.overColor : chart.barColor).ToColor();
            if (bar.Value > 0) Raylib.DrawRectangleRec(new Rectangle(x, y, width, plot.Bottom - y), color);
            Centred(fonts, Selvaren.App.Core.Formats.Amount(bar.Value), x + width / 2, y - size - 2, size, Palette.Text);
            Centred(fonts, bar.Label, plot.X + slot * i + slot / 2, plot.Bottom + Gap / 2, size, Palette.Text);
        }
        foreach (var line in chart.Lines)
        {
            var y = Y(line.Value);
            var color = line.Color.ToColor();
            // Dashed, so the columns behind it stay readable.
            for (var x = plot.X; x < plot.Right; x += 12)
                Raylib.DrawLineEx(new Vector2(x, y), new Vector2(MathF.Min(x + 7, plot.Right), y), 2, color);
            // On a backing at the left, where the oldest columns are, so it never hides the latest.
            var w = fonts.Width(line.Caption, size, true);
            // Reaches 3 past the caption on both sides; its width was measured in bold, as the
            // caption is drawn.
            Raylib.DrawRectangleRec(new Rectangle(plot.X, y - size - 3, w + 6, size + 2), Palette.Fade(Palette.PanelFill, 220));
            fonts.Draw(line.Caption, new Vector2(plot.X + 3, y - size - 2), size, true, color);
        }
    }

    private static void Centred(FontBook fonts, string text, float cx, float y, int size, Color color) =>
        fonts.Draw(text, new Vector2(cx - fonts.Width(text, size, false) / 2, y), size, false, color);
}
