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
    private readonly Dictionary<string, (string[] Lines, int[] Starts)> split = new(StringComparer.Ordinal);

    public ITextMeasure Measure => measure;

    /// <summary>The lines of <paramref name="display"/> and where each starts in it.</summary>
    public (string[] Lines, int[] Starts) Lines(string display)
    {
        // Kept, so drawing a field each frame allocates nothing.
        if (split.TryGetValue(display, out var known)) return known;
        if (split.Count > 64) split.Clear();
        var lines = display.Split('\n');
        var starts = new int[lines.Length];
        for (var i = 1; i < lines.Length; i++) starts[i] = starts[i - 1] + lines[i - 1].Length + 1;
        return split[display] = (lines, starts);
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
        var over = (caretLine + 1) * lineHeight - room;
        return r.Y + MultiLineTop + (lineHeight - f.fontSize) / 2 - MathF.Max(0, over);
    }

    /// <summary>How far right of the box's text start a line is drawn.</summary>
    public float Offset(InputField f, UiRect r, string line, int? caret)
    {
        var inner = r.W - 2 * Inset;
        var width = measure.Width(line, f.fontSize, false);
        var rtl = measure.Shaped(line, false)?.RightToLeft == true;
        var offset = rtl ? inner - width : 0;
        if (caret is not { } c) return rtl && width > inner ? 0 : offset;
        var x = CaretX(line, c, f.fontSize);
        if (x + offset > inner) offset = inner - x;
        if (x + offset < 0) offset = -x;
        return offset;
    }

    public float CaretX(string line, int index, int size) =>
        measure.Shaped(line, false) is { } shaped ? shaped.CaretX(index) * size : measure.Width(line[..index], size, false);

    /// <summary>The place in <paramref name="display"/> nearest the point, on the row under it.</summary>
    public int IndexAt(InputField f, UiRect r, string display, int caret, Vector2 point)
    {
        var (lines, starts) = Lines(display);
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
