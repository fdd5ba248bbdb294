using System.Numerics;
using Raylib_cs;

namespace Selvaren.Desktop.Drawing.Text;

/// <summary>
/// One font at one size as a texture of the characters met so far, rasterised at twice the size and
/// drawn scaled down. Characters not yet in it are rasterised once, when a line first uses them, and
/// copied into the free room of the texture; what it holds is never rasterised again, and a frame that
/// only draws what it has changes nothing.
/// </summary>
internal sealed class GlyphAtlas(FontFace face, float size) : IDisposable
{
    /// <summary>Empty texels kept round each glyph, so filtering at its edges never picks up a neighbour.</summary>
    private const int Padding = 4;
    private readonly int baseSize = (int)MathF.Round(size * 2);
    private readonly Dictionary<int, Slot> slots = new();
    private readonly List<int> wanted = new();
    private readonly AtlasSheet sheet = new((int)MathF.Round(size * 2), Padding);

    private readonly record struct Slot(Rectangle Source, float OffsetX, float OffsetY);

    /// <summary>How many times characters were rasterised into it, for tests of the cache.</summary>
    public int Loads { get; private set; }

    /// <summary>Makes sure every glyph of <paramref name="text"/> drawn with this font is in the texture.</summary>
    public void Cover(ShapedText text)
    {
        foreach (var g in text.Glyphs)
            if (g.Face == face && !slots.ContainsKey(g.Character) && !wanted.Contains(g.Character)) wanted.Add(g.Character);
        if (wanted.Count == 0) return;
        Rasterise(wanted);
        wanted.Clear();
        Loads++;
    }

    /// <summary>Draws a covered character with its top left at <paramref name="at"/>, <paramref name="fontSize"/> high.</summary>
    public void Draw(int character, Vector2 at, float fontSize, Color color)
    {
        if (!slots.TryGetValue(character, out var slot)) return;
        var scale = fontSize / baseSize;
        var source = slot.Source;
        var target = new Rectangle(at.X + slot.OffsetX * scale - Padding * scale, at.Y + slot.OffsetY * scale - Padding * scale,
            (source.Width + 2f * Padding) * scale, (source.Height + 2f * Padding) * scale);
        var padded = new Rectangle(source.X - Padding, source.Y - Padding, source.Width + 2f * Padding, source.Height + 2f * Padding);
        Raylib.DrawTexturePro(sheet.Texture, padded, target, Vector2.Zero, 0, color);
    }

    private unsafe void Rasterise(List<int> characters)
    {
        var codepoints = characters.ToArray();
        GlyphInfo* glyphs;
        fixed (int* list = codepoints)
            glyphs = Raylib.LoadFontData(face.FileData, face.FileLength, baseSize, list, codepoints.Length, FontType.Default);
        if (glyphs is null) return;
        try
        {
            for (var i = 0; i < codepoints.Length; i++)
            {
                var g = glyphs[i];
                var at = sheet.Place(g.Image.Width, g.Image.Height, (byte*)g.Image.Data);
                slots[codepoints[i]] = new Slot(new Rectangle(at.X, at.Y, g.Image.Width, g.Image.Height), g.OffsetX, g.OffsetY);
            }
        }
        finally
        {
            Raylib.UnloadFontData(glyphs, codepoints.Length);
        }
        sheet.Upload();
    }

    public void Dispose() => sheet.Dispose();
}
