using Raylib_cs;

namespace Selvaren.Desktop.Drawing.Text;

/// <summary>
/// One font at one size as a raylib texture of the characters met so far, rasterised at twice the
/// size and drawn scaled down. A character not yet in it makes it load once more with that
/// character added, never on a frame that only draws what it has.
/// </summary>
internal sealed class GlyphAtlas(FontFace face, float size, IEnumerable<int> first) : IDisposable
{
    private readonly HashSet<int> characters = new(first);
    private readonly List<int> wanted = new();
    private Font font;
    private bool loaded;

    public Font Font => font;

    /// <summary>How many times the texture was built, for tests of the cache.</summary>
    public int Loads { get; private set; }

    /// <summary>Makes sure every glyph of <paramref name="text"/> drawn with this font is in the texture.</summary>
    public void Cover(ShapedText text)
    {
        var uses = false;
        foreach (var g in text.Glyphs)
        {
            if (g.Face != face) continue;
            uses = true;
            if (!characters.Contains(g.Character)) wanted.Add(g.Character);
        }
        if (!uses || loaded && wanted.Count == 0) return;
        // The rest of each new character's block of 128 comes along: a word typed in a new script
        // then grows the texture once, not at every letter.
        foreach (var c in wanted)
        {
            characters.Add(c);
            for (var near = c & ~0x7F; near <= (c | 0x7F); near++)
                if (face.Has((uint)near)) characters.Add(near);
        }
        wanted.Clear();
        Load();
    }

    private void Load()
    {
        var list = characters.ToArray();
        var next = Raylib.LoadFontEx(face.Path, (int)MathF.Round(size * 2), list, list.Length);
        Raylib.SetTextureFilter(next.Texture, TextureFilter.Bilinear);
        if (loaded)
        {
            // Draws already queued this frame still use the old texture: send them before it goes.
            Rlgl.DrawRenderBatchActive();
            Raylib.UnloadFont(font);
        }
        font = next;
        loaded = true;
        Loads++;
    }

    public void Dispose()
    {
        if (loaded) Raylib.UnloadFont(font);
        loaded = false;
    }
}
