using System.Numerics;
using Raylib_cs;
using Selvaren.Engine;

namespace Selvaren.Desktop.Drawing;

/// <summary>
/// World canvases: each one's controls rendered into its own texture, again only when what it
/// shows changes, and drawn as a quad at the canvas transform, readable from its +Z side.
/// </summary>
public sealed class WorldPanels(UiPainter painter, ColumnLayout layout) : IDisposable
{
    private sealed class Entry
    {
        public RenderTexture2D Texture;
        public int Stamp;
        public float Scale;
        public bool Used;
    }

    private readonly Dictionary<Canvas, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Canvas> gone = new();

    public int Renders { get; private set; }

    /// <summary>Brings the canvas texture up to date; call before the 3D pass.</summary>
    public void Prepare(Canvas canvas)
    {
        var stamp = ContentStamp.Of(canvas);
        if (entries.TryGetValue(canvas, out var e) && e.Stamp == stamp)
        {
            e.Used = true;
            return;
        }
        // Twice the UI units where the size allows: the fonts are rasterised at twice their size.
        var scale = MathF.Max(canvas.width, canvas.height) * 2 <= 2048 ? 2 : 1;
        var w = Math.Max(1, (int)(canvas.width * scale));
        var h = Math.Max(1, (int)(canvas.height * scale));
        if (e is null) entries[canvas] = e = new Entry();
        // A panel whose text changes keeps its texture: only a new size needs a new one.
        if (e.Texture.Texture.Width != w || e.Texture.Texture.Height != h)
        {
            if (e.Texture.Id != 0) Raylib.UnloadRenderTexture(e.Texture);
            e.Texture = ColourTarget(w, h);
        }
        e.Used = true;
        e.Stamp = stamp;
        e.Scale = scale;
        Render(canvas, e);
        Renders++;
    }

    /// <summary>
    /// A render target with no depth buffer: a panel is flat 2D drawing, and under a software GL the depth
    /// buffer would cost as much memory again as the picture.
    /// </summary>
    private static unsafe RenderTexture2D ColourTarget(int w, int h)
    {
        var t = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        Rlgl.EnableFramebuffer(t.Id);
        t.Texture = new Texture2D
        {
            Id = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1),
            Width = w,
            Height = h,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        Rlgl.FramebufferAttach(t.Id, t.Texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.DisableFramebuffer();
        Raylib.SetTextureFilter(t.Texture, TextureFilter.Bilinear);
        return t;
    }

    private void Render(Canvas canvas, Entry e)
    {
        Raylib.BeginTextureMode(e.Texture);
        Raylib.ClearBackground(canvas.background.ToColor());
        Rlgl.PushMatrix();
        Rlgl.Scalef(e.Scale, e.Scale, 1);
        painter.ClipScale = e.Scale;
        layout.Build(canvas.Transform, canvas.padding, canvas.padding, canvas.width - 2 * canvas.padding, canvas.spacing);
        painter.Draw(layout.Boxes, null, canvas.height);
        painter.ClipScale = 1;
        Rlgl.PopMatrix();
        Raylib.EndTextureMode();
    }

    /// <summary>Draws the canvas quad; call inside the 3D pass.</summary>
    public void Draw(Canvas canvas)
    {
        if (!entries.TryGetValue(canvas, out var e)) return;
        var w = canvas.worldWidth;
        var h = canvas.width > 0 ? w * canvas.height / canvas.width : w;
        var m = canvas.Transform.WorldMatrix;
        var bl = Vector3.Transform(new Vector3(-w / 2, -h / 2, 0), m);
        var br = Vector3.Transform(new Vector3(w / 2, -h / 2, 0), m);
        var tr = Vector3.Transform(new Vector3(w / 2, h / 2, 0), m);
        var tl = Vector3.Transform(new Vector3(-w / 2, h / 2, 0), m);

        Rlgl.SetTexture(e.Texture.Texture.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        // The texture holds the panel upside down, as render textures do.
        Vertex(bl, 0, 0); Vertex(br, 1, 0); Vertex(tr, 1, 1); Vertex(tl, 0, 1);
        Rlgl.End();
        Rlgl.SetTexture(0);

        var back = Palette.Shade(canvas.background.ToColor(), -0.45f);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(back.R, back.G, back.B, 255);
        Vertex(tl, 0, 0); Vertex(tr, 0, 0); Vertex(br, 0, 0); Vertex(bl, 0, 0);
        Rlgl.End();
    }

    private static void Vertex(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>Frees the textures of canvases not drawn since the last sweep.</summary>
    public void Sweep()
    {
        foreach (var (canvas, e) in entries)
        {
            if (!e.Used) gone.Add(canvas);
            e.Used = false;
        }
        foreach (var canvas in gone)
        {
            Raylib.UnloadRenderTexture(entries[canvas].Texture);
            entries.Remove(canvas);
        }
        gone.Clear();
    }

    public void Dispose()
    {
        foreach (var e in entries.Values) Raylib.UnloadRenderTexture(e.Texture);
        entries.Clear();
    }
}
