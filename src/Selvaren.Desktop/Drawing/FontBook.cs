using System.Numerics;
using Raylib_cs;
using Selvaren.Desktop.Drawing.Text;

namespace Selvaren.Desktop.Drawing;

/// <summary>
/// Draws and measures text through the font chain: each line shaped once and kept, each font and
/// size a glyph atlas that grows with the characters met. Falls back to raylib's own font when no
/// font file is found.
/// </summary>
public sealed class FontBook : ITextMeasure, IDisposable
{
    // Lines kept before the cache starts afresh; far more than any screen shows.
    private const int MaxKept = 4096;
    private readonly FontChain chain;
    private readonly TextShaper? shaper;
    private readonly Dictionary<string, ShapedText> regular = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ShapedText> bold = new(StringComparer.Ordinal);
    private readonly Dictionary<(FontFace, int), GlyphAtlas> atlases = new();

    public FontBook() : this(FontChain.Default()) { }

    public FontBook(FontChain chain)
    {
        this.chain = chain;
        if (chain.Regular.Count > 0) shaper = new TextShaper(chain);
    }

    public bool HasBundledFont => shaper is not null;

    /// <summary>How many times a glyph atlas was built, all fonts and sizes together.</summary>
    public int AtlasLoads
    {
        get
        {
            var n = 0;
            foreach (var a in atlases.Values) n += a.Loads;
            return n;
        }
    }

    /// <summary>Font files of the chain that were not found.</summary>
    public IReadOnlyList<string> MissingFonts => chain.Missing;

    /// <summary>The line shaped and ordered for drawing, from the cache when it was met before.</summary>
    public ShapedText? Shaped(string text, bool isBold)
    {
        if (shaper is null) return null;
        var cache = isBold ? bold : regular;
        if (cache.TryGetValue(text, out var shaped)) return shaped;
        if (cache.Count >= MaxKept) cache.Clear();
        return cache[text] = shaper.Shape(text, isBold);
    }

    /// <summary>A line broken out of a paragraph, shaped in the paragraph's direction and order.</summary>
    public ShapedText? Shaped(WrappedLine line, bool isBold)
    {
        if (line.Start == 0 && line.Text.Length == line.Paragraph.Length) return Shaped(line.Text, isBold);
        if (shaper is null) return null;
        var cache = isBold ? bold : regular;
        var key = string.Concat(line.Paragraph, "\u0000", line.Start.ToString(System.Globalization.CultureInfo.InvariantCulture), "\u0000", line.Text);
        if (cache.TryGetValue(key, out var shaped)) return shaped;
        if (cache.Count >= MaxKept) cache.Clear();
        return cache[key] = shaper.ShapeLine(line.Paragraph, line.Start, line.Text.Length, isBold);
    }

    public float Width(WrappedLine line, int size, bool isBold)
    {
        if (line.Text.Length == 0) return 0;
        return Shaped(line, isBold) is { } shaped ? shaped.Width * Clamp(size) : Width(line.Text, size, isBold);
    }

    public float Width(string text, int size, bool isBold)
    {
        if (text.Length == 0) return 0;
        if (Shaped(text, isBold) is { } shaped) return shaped.Width * Clamp(size);
        return Raylib.MeasureTextEx(Raylib.GetFontDefault(), text, size, 0).X;
    }

    public void Draw(string text, Vector2 at, int size, bool isBold, Color color) => Draw(WrappedLine.Whole(text), at, size, isBold, color);

    public void Draw(WrappedLine line, Vector2 at, int size, bool isBold, Color color)
    {
        var text = line.Text;
        if (text.Length == 0) return;
        var origin = new Vector2(MathF.Round(at.X), MathF.Round(at.Y));
        if (Shaped(line, isBold) is not { } shaped)
        {
            Raylib.DrawTextEx(Raylib.GetFontDefault(), text, origin, size, 0, color);
            return;
        }
        size = Clamp(size);
        var faces = chain.For(isBold);
        for (var f = 0; f < faces.Count; f++) Atlas(faces[f], size).Cover(shaped);
        foreach (var g in shaped.Glyphs)
        {
            // Spaces leave nothing to draw, and control characters nothing to show.
            if (g.Character is ' ' or 0xA0 or < 0x20 or >= 0x7F and < 0xA0) continue;
            atlases[(g.Face, size)].Draw(g.Character, origin + new Vector2(g.X, g.Y) * size, size * g.Face.SizeFactor, color);
        }
    }

    private GlyphAtlas Atlas(FontFace face, int size)
    {
        if (atlases.TryGetValue((face, size), out var atlas)) return atlas;
        return atlases[(face, size)] = new GlyphAtlas(face, size * face.SizeFactor);
    }

    private static int Clamp(int size) => Math.Clamp(size, 6, 96);

    public void Dispose()
    {
        foreach (var a in atlases.Values) a.Dispose();
        atlases.Clear();
        shaper?.Dispose();
        chain.Dispose();
    }
}
