using System.Numerics;
using Raylib_cs;
using Selvaren.Desktop.Drawing;

namespace Selvaren.BareWindow;

/// <summary>
/// The drawing a 360-degree film asks of raylib and nothing else: a picture of the film's size sent to the card
/// 25 times a second and drawn on the app's sphere round the eye, with no decoder and no app. What this costs
/// under the software renderer is the least any raylib program showing the film can cost.
/// </summary>
internal static class FilmMode
{
    public const int PicturesPerSecond = 25;
    private const int Width = 1024, Height = 512;
    private static PictureShader? shader;
    private static FilmSphere? sphere;
    private static Texture2D texture;
    private static byte[][] pictures = [];
    private static int shown;

    public static unsafe void Start()
    {
        shader = new PictureShader();
        sphere = new FilmSphere(shader);
        texture = new Texture2D
        {
            Id = Rlgl.LoadTexture(null, Width, Height, PixelFormat.UncompressedR8G8B8A8, 1),
            Width = Width,
            Height = Height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        // Two pictures made once and sent in turn: the card gets a new one each time, the processor makes none.
        pictures = [Picture(0), Picture(1)];
    }

    private static byte[] Picture(int phase)
    {
        var p = new byte[Width * Height * 4];
        for (var i = 0; i < Width * Height; i++)
        {
            var x = i % Width;
            var band = (x / 64 + phase) % 2 == 0;
            p[i * 4] = (byte)(band ? 40 : 200);
            p[i * 4 + 1] = (byte)(i / Width / 2);
            p[i * 4 + 2] = (byte)(band ? 220 : 60);
        }
        return p;
    }

    public static unsafe void Draw()
    {
        shown ^= 1;
        fixed (byte* p = pictures[shown]) Raylib.UpdateTexture(texture, p);
        Raylib.ClearBackground(Color.Black);
        var eye = new Vector3(0, 1.7f, 0);
        Raylib.BeginMode3D(new Camera3D(eye, eye - Vector3.UnitZ, Vector3.UnitY, 70, CameraProjection.Perspective));
        sphere!.Draw(texture, eye, 40);
        Raylib.EndMode3D();
    }

    public static void Stop()
    {
        Raylib.UnloadTexture(texture);
        sphere?.Dispose();
        shader?.Dispose();
    }
}
