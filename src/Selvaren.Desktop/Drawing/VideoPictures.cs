using System.Numerics;
using Raylib_cs;
using Selvaren.Engine;

namespace Selvaren.Desktop.Drawing;

/// <summary>
/// The video screens of a 3D scene: each player's latest picture uploaded as the decoder wrote it, once per new
/// picture, into one texture at the film's size, drawn round the eye on a sphere or on a flat screen.
/// </summary>
public sealed class VideoPictures : IDisposable
{
    private sealed class Picture
    {
        public Texture2D Texture;
        public long Serial;
        public bool Used;
    }

    private readonly Dictionary<VideoPlayer, Picture> pictures = new(ReferenceEqualityComparer.Instance);
    private readonly List<VideoScreen> screens = new();
    private readonly List<VideoPlayer> gone = new();
    private readonly PictureShader shader = new();
    private FilmSphere? sphere;

    /// <summary>Pictures sent to the graphics card so far.</summary>
    public int Uploads { get; private set; }

    /// <summary>Finds the shown screens and brings their textures up to date; call before the 3D pass.</summary>
    public void Prepare(Scene scene)
    {
        screens.Clear();
        var objects = scene.Objects;
        for (var i = 0; i < objects.Count; i++)
            if (objects[i].GetComponent<VideoScreen>() is { } s && objects[i].ActiveInHierarchy) screens.Add(s);
        for (var i = 0; i < screens.Count; i++)
            if (screens[i].player is { HasPlayer: true } p) Upload(p);
        foreach (var (player, pic) in pictures)
        {
            if (!pic.Used) gone.Add(player);
            pic.Used = false;
        }
        foreach (var player in gone)
        {
            Raylib.UnloadTexture(pictures[player].Texture);
            pictures.Remove(player);
        }
        gone.Clear();
    }

    private unsafe void Upload(VideoPlayer player)
    {
        var frames = player.Player.Frames;
        var l = frames.Layout;
        if (!pictures.TryGetValue(player, out var pic))
        {
            pic = new Picture
            {
                Texture = new Texture2D
                {
                    Id = Rlgl.LoadTexture(null, l.Width, l.Height, PixelFormat.UncompressedR8G8B8A8, 1),
                    Width = l.Width,
                    Height = l.Height,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                },
            };
            Raylib.SetTextureFilter(pic.Texture, TextureFilter.Bilinear);
            pictures[player] = pic;
        }
        pic.Used = true;
        var serial = frames.Serial;
        if (serial == pic.Serial) return;
        var pixels = frames.Lock();
        try
        {
            if (pixels != IntPtr.Zero) Raylib.UpdateTexture(pic.Texture, (void*)pixels);
        }
        finally
        {
            frames.Unlock();
        }
        pic.Serial = serial;
        Uploads++;
    }

    private Picture? Shown(VideoScreen s) =>
        s.player is not null && pictures.TryGetValue(s.player, out var p) && p.Serial > 0 ? p : null;

    /// <summary>The spheres round the eye; call first in the 3D pass, as everything else stands in front.</summary>
    public void DrawSurround(Vector3 eye)
    {
        for (var i = 0; i < screens.Count; i++)
        {
            var s = screens[i];
            if (s.kind != "sphere") continue;
            sphere ??= new FilmSphere(shader);
            sphere.Draw(Shown(s)?.Texture, eye, s.size);
        }
    }

    /// <summary>The flat screens; call inside the 3D pass with the rest of the scene.</summary>
    public void DrawScreens()
    {
        for (var i = 0; i < screens.Count; i++)
            if (screens[i].kind != "sphere") DrawFlat(screens[i], Shown(screens[i]));
    }

    private void DrawFlat(VideoScreen s, Picture? pic)
    {
        var w = s.size;
        var h = pic is null ? w * 9 / 16 : w * pic.Texture.Height / pic.Texture.Width;
        var m = s.Transform.WorldMatrix;
        var bl = Vector3.Transform(new Vector3(-w / 2, -h / 2, 0), m);
        var br = Vector3.Transform(new Vector3(w / 2, -h / 2, 0), m);
        var tr = Vector3.Transform(new Vector3(w / 2, h / 2, 0), m);
        var tl = Vector3.Transform(new Vector3(-w / 2, h / 2, 0), m);
        shader.Tint(pic is null ? Palette.DarkScreen : Color.White);
        Raylib.BeginShaderMode(shader.Shader);
        Rlgl.SetTexture(pic?.Texture.Id ?? Rlgl.GetTextureIdDefault());
        Rlgl.Begin((int)DrawMode.Quads);
        // The picture's first row is its top: v = 0 at the top edge.
        Vertex(tl, 0, 0); Vertex(bl, 0, 1); Vertex(br, 1, 1); Vertex(tr, 1, 0);
        Rlgl.End();
        Rlgl.SetTexture(0);
        Raylib.EndShaderMode();
    }

    private static void Vertex(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    public void Dispose()
    {
        foreach (var pic in pictures.Values) Raylib.UnloadTexture(pic.Texture);
        pictures.Clear();
        sphere?.Dispose();
        sphere = null;
        shader.Dispose();
    }
}
