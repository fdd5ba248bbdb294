using HarfBuzzSharp;
using Buffer = HarfBuzzSharp.Buffer;

namespace Selvaren.Desktop.Drawing.Text;

/// <summary>
/// One font file as the shaper sees it: its glyphs, its vertical metrics, and for each glyph a
/// character that maps to it, which is how a glyph atlas keyed by character draws a shaped glyph.
/// </summary>
public sealed unsafe class FontFace : IDisposable
{
    private readonly byte* file;
    private readonly Blob blob;
    private readonly Face face;
    private readonly Font font;
    private Dictionary<uint, int>? characterOf;
    private bool disposed;

    public FontFace(string path)
    {
        Path = path;
        // One copy of the file, read once: the shaper and the atlas rasteriser both read it from here.
        using (var stream = File.OpenRead(path))
        {
            FileLength = checked((int)stream.Length);
            file = (byte*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)Math.Max(1, FileLength));
            stream.ReadExactly(new Span<byte>(file, FileLength));
        }
        blob = new Blob((nint)file, FileLength, MemoryMode.ReadOnly);
        face = new Face(blob, 0);
        font = new Font(face);
        var (ascent, descent) = HorizontalMetrics(face);
        // Text sizes mean ascent to descent, as the atlas rasteriser takes them.
        UnitsPerSize = Math.Max(1, ascent - descent);
        UnitsPerEm = Math.Max(1, face.UnitsPerEm);
        Ascent = ascent / (float)UnitsPerSize;
    }

    public int UnitsPerEm { get; }

    /// <summary>
    /// How much larger than the text size this font is drawn, so that a fallback font's letters are as
    /// large as the first font's although its ascent and descent lie further apart.
    /// </summary>
    public float SizeFactor { get; private set; } = 1;

    /// <summary>Draws this font at the first font's em size.</summary>
    public void MatchEm(FontFace first) =>
        SizeFactor = first == this ? 1 : UnitsPerSize / (float)UnitsPerEm / (first.UnitsPerSize / (float)first.UnitsPerEm);

    public string Path { get; }

    /// <summary>The font file in memory, for the atlas rasteriser; valid until the face is disposed.</summary>
    public byte* FileData => file;

    public int FileLength { get; }

    /// <summary>Builds what the first lines drawn would otherwise build on the frame's time.</summary>
    public void Prepare() => characterOf ??= ReverseMap();

    /// <summary>Font units in one unit of text size.</summary>
    public int UnitsPerSize { get; }

    /// <summary>Baseline below the line's top, as a share of this font's own size.</summary>
    public float Ascent { get; }

    public bool Has(uint codepoint) => GlyphOf(codepoint) != 0;

    /// <summary>The glyph the font maps <paramref name="codepoint"/> to, 0 when it has none.</summary>
    public uint GlyphOf(uint codepoint) => font.TryGetNominalGlyph(codepoint, out var glyph) ? glyph : 0;

    public void Shape(Buffer buffer) => font.Shape(buffer, []);

    /// <summary>A character this font draws as <paramref name="glyph"/>, or -1 when none maps to it.</summary>
    public int CharacterOf(uint glyph)
    {
        characterOf ??= ReverseMap();
        return characterOf.TryGetValue(glyph, out var c) ? c : -1;
    }

    private Dictionary<uint, int> ReverseMap()
    {
        var map = new Dictionary<uint, int>();
        // The basic and supplementary planes hold every character these fonts map.
        for (var c = 0; c < 0x20000; c++)
            if (font.TryGetNominalGlyph(c, out var g) && g != 0) map.TryAdd(g, c);
        return map;
    }

    // The hhea ascender and descender, the pair the atlas rasteriser scales by.
    private static (int Ascent, int Descent) HorizontalMetrics(Face face)
    {
        using var table = face.ReferenceTable(new Tag('h', 'h', 'e', 'a'));
        var bytes = table.AsSpan();
        if (bytes.Length < 8) return (face.UnitsPerEm * 4 / 5, -face.UnitsPerEm / 5);
        return ((short)(bytes[4] << 8 | bytes[5]), (short)(bytes[6] << 8 | bytes[7]));
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        font.Dispose();
        face.Dispose();
        blob.Dispose();
        System.Runtime.InteropServices.NativeMemory.Free(file);
    }
}
