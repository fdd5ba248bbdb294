using Selvaren.App.World;

namespace Selvaren.Desktop.Drawing.Text;

/// <summary>
/// The fonts text is drawn with, in the order they are asked for a character: the bundled DejaVu
/// Sans (Latin, Hebrew, Arabic and many symbols), then the system's Symbola for emoji and the rest.
/// Symbola is monochrome outlines, which the atlas rasteriser draws; colour emoji fonts hold
/// bitmaps it cannot. A character no font has is drawn as the first font's missing-glyph box.
/// </summary>
public sealed class FontChain : IDisposable
{
    public const string SymbolFont = "/usr/share/fonts/truetype/ancient-scripts/Symbola_hint.ttf";
    private const string SystemDejaVu = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
    private const string SystemDejaVuBold = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";

    private readonly List<FontFace> owned = new();

    public FontChain(IEnumerable<string> regular, IEnumerable<string> bold)
    {
        Regular = Open(regular);
        Bold = Open(bold);
        if (Bold.Count == 0) Bold = Regular;
        // Regular and bold share their fallbacks, which are matched to the regular font.
        if (Regular.Count > 0) foreach (var f in Regular) f.MatchEm(Regular[0]);
    }

    /// <summary>The bundled fonts first, then those the system has; empty lists when none is found.</summary>
    public static FontChain Default()
    {
        var regular = AssetFolder.Resolve("fonts/DejaVuSans.ttf", out _) ?? SystemDejaVu;
        var bold = AssetFolder.Resolve("fonts/DejaVuSans-Bold.ttf", out _) ?? SystemDejaVuBold;
        var chain = new FontChain([regular, SymbolFont], [bold, regular, SymbolFont]);
        // Ligatures and joined forms on the first screens need the main fonts' reverse maps.
        foreach (var f in new[] { chain.Regular, chain.Bold })
            if (f.Count > 0) f[0].Prepare();
        return chain;
    }

    public IReadOnlyList<FontFace> Regular { get; }
    public IReadOnlyList<FontFace> Bold { get; }

    public IReadOnlyList<FontFace> For(bool bold) => bold ? Bold : Regular;

    /// <summary>The fonts of the chain that were not found, for the log.</summary>
    public List<string> Missing { get; } = new();

    private List<FontFace> Open(IEnumerable<string> paths)
    {
        var faces = new List<FontFace>();
        foreach (var path in paths)
        {
            if (owned.Find(f => f.Path == path) is { } known)
            {
                faces.Add(known);
                continue;
            }
            if (!File.Exists(path))
            {
                if (!Missing.Contains(path)) Missing.Add(path);
                continue;
            }
            var face = new FontFace(path);
            owned.Add(face);
            faces.Add(face);
        }
        return faces;
    }

    public void Dispose()
    {
        foreach (var f in owned) f.Dispose();
        owned.Clear();
    }
}
