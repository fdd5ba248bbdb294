namespace Selvaren.Desktop.Drawing.Text;

/// <summary>One shaped glyph: where it sits, in units of the text size, from the line's top left.</summary>
public readonly record struct ShapedGlyph(FontFace Face, uint Glyph, int Character, float X, float Y, int Cluster);

/// <summary>
/// Characters <see cref="Start"/> to <see cref="End"/> (UTF-16 indices) drawn together between
/// <see cref="Left"/> and <see cref="Right"/>, in units of the text size.
/// </summary>
public readonly record struct TextCluster(int Start, int End, float Left, float Right, bool RightToLeft);

/// <summary>
/// A line shaped and ordered for drawing: glyphs left to right, the clusters they form in visual
/// order, and the line's own direction. Positions scale with the text size.
/// </summary>
public sealed class ShapedText(string text, bool rightToLeft, float width, ShapedGlyph[] glyphs, TextCluster[] clusters)
{
    public string Text { get; } = text;
    /// <summary>The paragraph direction: its first strong character is right to left.</summary>
    public bool RightToLeft { get; } = rightToLeft;
    public float Width { get; } = width;
    public ShapedGlyph[] Glyphs { get; } = glyphs;
    public TextCluster[] Clusters { get; } = clusters;

    private CaretStop[]? carets;

    /// <summary>
    /// Every place the caret can stand, left to right: each cluster's start at its leading edge
    /// (the right edge in right-to-left runs) and the text's end after its last character.
    /// </summary>
    public CaretStop[] Carets => carets ??= BuildCarets();

    /// <summary>Where the caret before <paramref name="index"/> is drawn; inside a cluster, at the cluster's start.</summary>
    public float CaretX(int index)
    {
        var best = -1;
        var stops = Carets;
        for (var i = 0; i < stops.Length; i++)
            if (stops[i].Index <= index && (best < 0 || stops[i].Index > stops[best].Index)) best = i;
        return best < 0 ? 0 : stops[best].X;
    }

    /// <summary>The caret place nearest to <paramref name="x"/>.</summary>
    public int IndexAt(float x)
    {
        var stops = Carets;
        var best = 0;
        for (var i = 1; i < stops.Length; i++)
            if (MathF.Abs(stops[i].X - x) < MathF.Abs(stops[best].X - x)) best = i;
        return stops[best].Index;
    }

    /// <summary>The caret place one step to the right (+1) or left (-1) of <paramref name="index"/> on screen.</summary>
    public int Move(int index, int step)
    {
        var stops = Carets;
        var at = -1;
        for (var i = 0; i < stops.Length && at < 0; i++) if (stops[i].Index == index) at = i;
        if (at < 0) at = IndexOfNearest(index);
        return stops[Math.Clamp(at + step, 0, stops.Length - 1)].Index;
    }

    private int IndexOfNearest(int index)
    {
        var stops = Carets;
        var best = 0;
        for (var i = 1; i < stops.Length; i++)
            if (Math.Abs(stops[i].Index - index) < Math.Abs(stops[best].Index - index)) best = i;
        return best;
    }

    private CaretStop[] BuildCarets()
    {
        var stops = new List<CaretStop>(Clusters.Length + 1);
        var last = -1;
        foreach (var c in Clusters)
        {
            stops.Add(new CaretStop(c.Start, c.RightToLeft ? c.Right : c.Left));
            if (last < 0 || c.End > Clusters[last].End) last = stops.Count - 1;
        }
        if (last < 0) stops.Add(new CaretStop(0, 0));
        else
        {
            var end = Clusters[last];
            stops.Add(new CaretStop(Text.Length, end.RightToLeft ? end.Left : end.Right));
        }
        stops.Sort((a, b) => a.X != b.X ? a.X.CompareTo(b.X) : a.Index.CompareTo(b.Index));
        return stops.ToArray();
    }

    /// <summary>Whether any glyph is a font's missing-glyph box.</summary>
    public bool HasMissingGlyph
    {
        get
        {
            foreach (var g in Glyphs) if (g.Glyph == 0) return true;
            return false;
        }
    }
}

/// <summary>A place the caret can stand: before the character at <see cref="Index"/>, drawn at <see cref="X"/>.</summary>
public readonly record struct CaretStop(int Index, float X);
