using System.Numerics;
using Selvaren.Engine;

namespace Selvaren.Desktop.Drawing;

/// <summary>
/// Where the text of an input field sits in its box, shared by drawing and by the pointer: one row
/// per line, the caret's row scrolled into view, and a right-to-left line set against the right edge
/// while it fits. The caret and clicks follow the shaped order of each line.
/// </summary>
public sealed class FieldGeometry(ITextMeasure measure)
{
    public const float Inset = 12;
    private const float MultiLineTop = 8;
    private sealed record Rows(string[] Lines, int[] Starts, bool Wrapped, float Width, int Size);
    private readonly Dictionary<string, Rows> rows = new(StringComparer.Ordinal);

    public ITextMeasure Measure => measure;

    /// <summary>
    /// The rows <paramref name="display"/> takes in the field and where each starts in it: one for a
    /// single-line field, else a row per line wrapped at spaces to the box, every character kept.
    /// </summary>
    public (string[] Lines, int[] Starts) Lines(InputField f, UiRect r, string display)
    {
        var width = r.W - 2 * Inset;
        // Kept, so drawing a field each frame allocates nothing.
        if (rows.TryGetValue(display, out var known) && known.Wrapped == f.multiLine && (!f.multiLine || known.Width == width && known.Size == f.fontSize))
            return (known.Lines, known.Starts);
        if (rows.Count > 64) rows.Clear();
        var lines = new List<string>();
        var starts = new List<int>();
        if (!f.multiLine)
        {
            lines.Add(display);
            starts.Add(0);
        }
        else
        {
            var at = 0;
            foreach (var line in display.Split('\n'))
            {
                Wrap(line, at, width, f.fontSize, lines, starts);
                at += line.Length + 1;
            }
        }
        var made = new Rows(lines.ToArray(), starts.ToArray(), f.multiLine, width, f.fontSize);
        rows[display] = made;
        return (made.Lines, made.Starts);
    }

    // Greedy: each row takes the words that fit, its spaces kept at its end; a word wider than the
    // box is cut where it must be, never inside a surrogate pair.
    private void Wrap(string line, int offset, float width, int size, List<string> lines, List<int> starts)
    {
        var widths = CharWidths(line, size);
        var start = 0;
        while (true)
        {
            float used = 0;
            var end = start;
            var lastBreak = -1;
            while (end < line.Length && (used + widths[end] <= width || end == start))
            {
                used += widths[end];
                end++;
                if (line[end - 1] == ' ') lastBreak = end;
            }
            if (end < line.Length && lastBreak > start) end = lastBreak;
            while (end < line.Length && end > start + 1 && char.IsLowSurrogate(line[end])) end--;
            // Spaces that reach past the edge stay on the row they follow.
            while (end < line.Length && line[end] == ' ') end++;
            lines.Add(line[start..end]);
            starts.Add(offset + start);
            if (end >= line.Length) return;
            start = end;
        }
    }

    /// <summary>Each UTF-16 unit's share of the shaped line's width (a cluster's width on its first unit).</summary>
    private float[] CharWidths(string line, int size)
    {
        var widths = new float[line.Length];
        if (measure.Shaped(line, false) is { } shaped)
        {
            foreach (var c in shaped.Clusters)
                if (c.Start < widths.Length) widths[c.Start] += (c.Right - c.Left) * size;
            return widths;
        }
        for (var i = 0; i < line.Length; i++) widths[i] = measure.Width(line[i].ToString(), size, false);
        return widths;
    }

    public static int LineOf(int[] starts, int index)
    {
        var line = 0;
        while (line + 1 < starts.Length && starts[line + 1] <= index) line++;
        return line;
    }

    /// <summary>The top of the first row, so the caret's row is in the box.</summary>
    public float Top(InputField f, UiRect r, int caretLine)
    {
        if (!f.multiLine) return r.Y + (r.H - f.fontSize) / 2;
        var lineHeight = measure.LineHeight(f.fontSize);
        var room = r.H - 2 * MultiLineTop;
        // Scrolled by whole rows, so the top row is never cut in half.
        var hidden = Math.Max(0, caretLine + 1 - (int)MathF.Floor(room / lineHeight));
        return r.Y + MultiLineTop + (lineHeight - f.fontSize) / 2 - hidden * lineHeight;
    }

    /// <summary>How far right of the box's text start a line is drawn.</summary>
    public float Offset(InputField f, UiRect r, string line, int? caret)
    {
        var inner = r.W - 2 * Inset;
        var width = measure.Width(line, f.fontSize, false);
        var rtl = measure.Shaped(line, false)?.RightToLeft == true;
        // Without a caret a line shows its start: the right end of a right-to-left one.
        var offset = rtl ? inner - width : 0;
        if (caret is not { } c) return offset;
        var x = CaretX(line, c, f.fontSize);
        if (x + offset > inner) offset = inner - x;
        if (x + offset < 0) offset = -x;
        return offset;
    }

    public float CaretX(string line, int index, int size) =>
        measure.Shaped(line, false) is { } shaped ? shaped.CaretX(index) * size : measure.Width(line[..index], size, false);

    /// <summary>
    /// The place one row up (-1) or down (+1) from the caret, as near below or above it on screen as
    /// that row allows; the caret itself on the first or last row.
    /// </summary>
    public int RowStep(InputField f, UiRect r, string display, int caret, int step)
    {
        var (lines, starts) = Lines(f, r, display);
        var row = LineOf(starts, caret);
        if (row + step < 0 || row + step >= lines.Length) return caret;
        var lineHeight = measure.LineHeight(f.fontSize);
        var x = r.X + Inset + Offset(f, r, lines[row], caret - starts[row]) + CaretX(lines[row], caret - starts[row], f.fontSize);
        var y = Top(f, r, row) - (lineHeight - f.fontSize) / 2 + (row + step + 0.5f) * lineHeight;
        return IndexAt(f, r, display, caret, new Vector2(x, y));
    }

    /// <summary>The place in <paramref name="display"/> nearest the point, on the row under it.</summary>
    public int IndexAt(InputField f, UiRect r, string display, int caret, Vector2 point)
    {
        var (lines, starts) = Lines(f, r, display);
        var caretLine = LineOf(starts, caret);
        var lineHeight = f.multiLine ? measure.LineHeight(f.fontSize) : r.H;
        var top = f.multiLine ? Top(f, r, caretLine) - (lineHeight - f.fontSize) / 2 : r.Y;
        var row = Math.Clamp((int)MathF.Floor((point.Y - top) / lineHeight), 0, lines.Length - 1);
        var line = lines[row];
        var x = point.X - (r.X + Inset + Offset(f, r, line, row == caretLine ? caret - starts[row] : null));
        if (measure.Shaped(line, false) is { } shaped) return starts[row] + shaped.IndexAt(x / f.fontSize);
        var best = 0;
        for (var i = 1; i <= line.Length; i++)
            if (MathF.Abs(measure.Width(line[..i], f.fontSize, false) - x) < MathF.Abs(measure.Width(line[..best], f.fontSize, false) - x)) best = i;
        return starts[row] + best;
    }
}
