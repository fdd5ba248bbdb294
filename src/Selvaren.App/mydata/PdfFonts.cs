using PdfSharp.Fonts;
using Selvaren.App.World;

namespace Selvaren.App.MyData;

/// <summary>The app's own bundled fonts for PDFs, so a summary looks the same on every machine.</summary>
internal sealed class PdfFonts : IFontResolver
{
    public const string Family = "Selvaren Sans";
    private const string Regular = "DejaVuSans", Bold = "DejaVuSans-Bold";
    private static readonly Lock Gate = new();
    private static bool installed;

    /// <summary>Installs the resolver once per process; the library takes one and keeps it.</summary>
    public static void Install()
    {
        lock (Gate)
        {
            if (installed) return;
            GlobalFontSettings.FontResolver = new PdfFonts();
            installed = true;
        }
    }

    public FontResolverInfo? ResolveTypeface(string familyName, bool isBold, bool isItalic) =>
        new(isBold ? Bold : Regular);

    public byte[]? GetFont(string faceName)
    {
        var path = AssetFolder.Resolve($"fonts/{faceName}.ttf", out var why)
                   ?? throw new FileNotFoundException($"The summary's font is missing: {why}");
        return File.ReadAllBytes(path);
    }
}
