using System.Numerics;
using Raylib_cs;
using Selvaren.Engine;

namespace Selvaren.Desktop.Drawing;

/// <summary>
/// The video screens of a 3D scene: each player's latest picture uploaded straight from the decoder's
/// memory into three one-channel textures and turned into colour by a shader (once per new picture),
/// drawn on a flat screen or inside a sphere round the eye.
/// </summary>
public sealed class VideoPictures : IDisposable
{
    private const int Longitudes = 48, Latitudes = 24;

    /// <summary>The three planes of a player's picture, each a one-channel texture, and their colour picture.</summary>
    private sealed class Picture
    {
        public Texture2D Y, U, V;
        public RenderTexture2D Rgb;
        public long Serial;
        public bool Used;
    }

    private readonly Dictionary<VideoPlayer, Picture> pictures = new(ReferenceEqualityComparer.Instance);
    private readonly List<VideoScreen> screens = new();
    private readonly List<VideoPlayer> gone = new();
    private readonly Shader shader;
    private readonly int uLocation, vLocation;

    public VideoPictures()
    {
        shader = Raylib.LoadShaderFromMemory(YuvShader.Vertex, YuvShader.Fragment);
        uLocation = Raylib.GetShaderLocation(shader, "planeU");
        vLocation = Raylib.GetShaderLocation(shader, "planeV");
    }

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
            Unload(pictures[player]);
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
                Y = Plane(l.Width, l.Height),
                U = Plane(l.ChromaWidth, l.ChromaHeight),
                V = Plane(l.ChromaWidth, l.ChromaHeight),
                Rgb = Raylib.LoadRenderTexture(l.Width, l.Height),
            };
            Raylib.SetTextureFilter(pic.Rgb.Texture, TextureFilter.Bilinear);
            pictures[player] = pic;
        }
        pic.Used = true;
        var serial = frames.Serial;
        if (serial == pic.Serial) return;
        var pixels = frames.Lock();
        try
        {
            if (pixels != IntPtr.Zero)
            {
                Raylib.UpdateTexture(pic.Y, (void*)pixels);
                Raylib.UpdateTexture(pic.U, (void*)(pixels + l.UOffset));
                Raylib.UpdateTexture(pic.V, (void*)(pixels + l.VOffset));
            }
        }
        finally
        {
            frames.Unlock();
        }
        ToColour(pic);
        pic.Serial = serial;
        Uploads++;
    }

    /// <summary>
    /// Once per new picture, at the film's own size: the screens then draw a plain colour texture every
    /// frame, so the colour sum is not paid again for every pixel of the window.
    /// </summary>
    private void ToColour(Picture pic)
    {
        Raylib.BeginTextureMode(pic.Rgb);
        Raylib.BeginShaderMode(shader);
        Raylib.SetShaderValueTexture(shader, uLocation, pic.U);
        Raylib.SetShaderValueTexture(shader, vLocation, pic.V);
        // Render textures are stored upside down: drawn flipped, the picture's top row stays at v = 0.
        Raylib.DrawTextureRec(pic.Y, new Rectangle(0, 0, pic.Y.Width, -pic.Y.Height), Vector2.Zero, Color.White);
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
    }

    private static unsafe Texture2D Plane(int width, int height)
    {
        var t = new Texture2D
        {
            Id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedGrayscale, 1),
            Width = width,
            Height = height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedGrayscale,
        };
        Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
        return t;
    }

    private static void Unload(Picture pic)
    {
        Raylib.UnloadTexture(pic.Y);
        Raylib.UnloadTexture(pic.U);
        Raylib.UnloadTexture(pic.V);
        Raylib.UnloadRenderTexture(pic.Rgb);
    }

    /// <summary>Draws every shown screen; call inside the 3D pass.</summary>
    public void Draw(Vector3 eye)
    {
        for (var i = 0; i < screens.Count; i++)
        {
            var s = screens[i];
            var pic = s.player is not null && pictures.TryGetValue(s.player, out var p) && p.Serial > 0 ? p : null;
            if (s.kind == "sphere") DrawSphere(pic, eye, s.size);
            else DrawFlat(s, pic);
        }
    }

    private void DrawFlat(VideoScreen s, Picture? pic)
    {
        var w = s.size;
        var h = pic is null ? w * 9 / 16 : w * pic.Y.Height / pic.Y.Width;
        var m = s.Transform.WorldMatrix;
        var bl = Vector3.Transform(new Vector3(-w / 2, -h / 2, 0), m);
        var br = Vector3.Transform(new Vector3(w / 2, -h / 2, 0), m);
        var tr = Vector3.Transform(new Vector3(w / 2, h / 2, 0), m);
        var tl = Vector3.Transform(new Vector3(-w / 2, h / 2, 0), m);
        Begin(pic);
        Vertex(tl, 0, 0); Vertex(bl, 0, 1); Vertex(br, 1, 1); Vertex(tr, 1, 0);
        End(pic);
    }

    private void DrawSphere(Picture? pic, Vector3 eye, float radius)
    {
        Rlgl.DisableBackfaceCulling();
        Begin(pic);
        for (var j = 0; j < Latitudes; j++)
        {
            float v0 = (float)j / Latitudes, v1 = (float)(j + 1) / Latitudes;
            for (var i = 0; i < Longitudes; i++)
            {
                float u0 = (float)i / Longitudes, u1 = (float)(i + 1) / Longitudes;
                Vertex(eye + radius * Direction(u0, v0), u0, v0);
                Vertex(eye + radius * Direction(u0, v1), u0, v1);
                Vertex(eye + radius * Direction(u1, v1), u1, v1);
                Vertex(eye + radius * Direction(u1, v0), u1, v0);
            }
        }
        End(pic);
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>The equirectangular picture point (u, v) as a direction: u = 0.5 straight ahead (-z), v = 0 straight up.</summary>
    public static Vector3 Direction(float u, float v)
    {
        var lon = (u - 0.5f) * 2 * MathF.PI;
        var lat = (0.5f - v) * MathF.PI;
        return new Vector3(MathF.Sin(lon) * MathF.Cos(lat), MathF.Sin(lat), -MathF.Cos(lon) * MathF.Cos(lat));
    }

    private void Begin(Picture? pic)
    {
        if (pic is null)
        {
            Rlgl.Begin((int)DrawMode.Quads);
            Rlgl.Color4ub(8, 8, 10, 255);
            return;
        }
        Rlgl.SetTexture(pic.Rgb.Texture.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
    }

    private void End(Picture? pic)
    {
        Rlgl.End();
        if (pic is not null) Rlgl.SetTexture(0);
    }

    private static void Vertex(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    public void Dispose()
    {
        foreach (var pic in pictures.Values) Unload(pic);
        pictures.Clear();
        Raylib.UnloadShader(shader);
    }
}

/// <summary>
/// Turns the decoder's three planes into colour on the graphics card: studio-range BT.601, what
/// libvlc assumes for films of standard size that do not say.
/// </summary>
internal static class YuvShader
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        void main() {
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform sampler2D planeU;
        uniform sampler2D planeV;
        out vec4 finalColor;
        void main() {
            float y = 1.16438 * (texture(texture0, fragTexCoord).r - 0.06275);
            float u = texture(planeU, fragTexCoord).r - 0.50196;
            float v = texture(planeV, fragTexCoord).r - 0.50196;
            vec3 rgb = vec3(y + 1.59603 * v, y - 0.39176 * u - 0.81297 * v, y + 2.01723 * u);
            finalColor = vec4(clamp(rgb, 0.0, 1.0), 1.0);
        }
        """;
}
