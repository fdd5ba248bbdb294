using System.Numerics;
using Raylib_cs;
using Selvaren.App.World;

namespace Selvaren.Desktop.Drawing;

/// <summary>
/// The bundled TTF at each size in use, rasterised at twice that size and drawn scaled down, so
/// text stays crisp; falls back to raylib's own font when the files are missing.
/// </summary>
public sealed class FontBook : ITextMeasure, IDisposable
{
    private static readonly int[] Codepoints = BuildCodepoints();
    private readonly Dictionary<(int, bool), Font> fonts = new();
    private readonly string? regular = AssetFolder.Resolve("fonts/DejaVuSans.ttf", out _);
    private readonly string? bold = AssetFolder.Resolve("fonts/DejaVuSans-Bold.ttf", out _);

    public bool HasBundledFont => regular is not null;

    public Font Get(int size, bool isBold)
    {
        size = Math.Clamp(size, 6, 96);
        if (fonts.TryGetValue((size, isBold), out var font)) return font;
        var path = isBold ? bold ?? regular : regular;
        font = path is null ? Raylib.GetFontDefault() : Raylib.LoadFontEx(path, size * 2, Codepoints, Codepoints.Length);
        if (path is not null) Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        fonts[(size, isBold)] = font;
        return font;
    }

    public float Width(string text, int size, bool isBold) =>
        text.Length == 0 ? 0 : Raylib.MeasureTextEx(Get(size, isBold), text, size, 0).X;

    public void Draw(string text, Vector2 at, int size, bool isBold, Color color) =>
        Raylib.DrawTextEx(Get(size, isBold), text, new Vector2(MathF.Round(at.X), MathF.Round(at.Y)), size, 0, color);

    public void Dispose()
    {
        foreach (var f in fonts.Values)
            if (f.Texture.Id != Raylib.GetFontDefault().Texture.Id) Raylib.UnloadFont(f);
        fonts.Clear();
    }

    // Latin text, typographic quotes and dashes, the euro, the password bullet and the list arrow.
    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (var c = 32; c <= 126; c++) list.Add(c);
        for (var c = 160; c <= 383; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2713, 0x25BE, 0x25B4]);
        return list.ToArray();
    }
}
