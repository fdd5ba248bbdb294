/*
 * Renders a loaded scene with as little work per frame as possible. The constructor paints each
 * panel's texture once, Draw then turns the view and draws ground, shapes and panels, and Dispose
 * frees the textures and meshes. Everything here needs raylib's window to be open, from
 * construction to disposal.
 */
using System.Numerics;
using Raylib_cs;
using Selvaren.Desktop.Drawing;
using Selvaren.Desktop.Window;
using Selvaren.Engine;

namespace Selvaren.BareWindow;

/// <summary>
/// Draws a <see cref="BareScene"/> in a plain raylib loop: the app's unit meshes and lit shader for the
/// shapes, one texture per panel made once, and the view turning as a held arrow key turns it.
/// </summary>
public sealed class BareDrawer : IDisposable
{
    private const float GroundSize = 600;
    private readonly BareScene scene;
    private readonly ShapeMeshes meshes = new();
    private readonly List<RenderTexture2D> textures = new();
    private readonly HeadLook look = new();

    /// <summary>
    /// Textures are added in the order of scene.Panels, because Draw pairs the two by index.
    /// </summary>
    public BareDrawer(BareScene scene)
    {
        this.scene = scene;
        foreach (var p in scene.Panels)
        {
            var t = Raylib.LoadRenderTexture(p.Width, p.Height);
            Raylib.SetTextureFilter(t.Texture, TextureFilter.Bilinear);
            Raylib.BeginTextureMode(t);
            Raylib.ClearBackground(p.Background);
            Raylib.DrawText("Bare panel", 16, 16, 40, Color.Black);
            Raylib.EndTextureMode();
            textures.Add(t);
        }
    }

    public void Draw(float dt)
    {
        // The step is capped at 0.1 seconds, so one slow frame does not swing the view far round.
        look.TurnByKeys(1, 0, Math.Min(dt, 0.1f));
        var view = look.Apply(scene.View);
        Raylib.ClearBackground(scene.Sky);
        Raylib.BeginMode3D(new Camera3D(view.Position, view.Position + view.Forward, view.Up, view.FieldOfView, CameraProjection.Perspective));
        // The ground lies 0.01 below zero so that flat shapes at height zero do not flicker
        // against it. A null colour means no ground.
        if (scene.Ground is { } g)
            meshes.Draw(ShapeKind.Plane, g, Matrix4x4.CreateScale(GroundSize, 1, GroundSize) * Matrix4x4.CreateTranslation(0, -0.01f, 0));
        foreach (var s in scene.Shapes) meshes.Draw(s.Kind, s.Color, s.Model, s.Wireframe);
        for (var i = 0; i < scene.Panels.Count; i++) DrawPanel(scene.Panels[i].Corners, textures[i].Texture.Id);
        Raylib.EndMode3D();
    }

    private static void DrawPanel(Vector3[] c, uint texture)
    {
        Rlgl.SetTexture(texture);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        // Corners run from bottom left anticlockwise. A render texture is stored bottom row first,
        // so v = 0 at the bottom edge keeps the text upright.
        Vertex(c[0], 0, 0); Vertex(c[1], 1, 0); Vertex(c[2], 1, 1); Vertex(c[3], 0, 1);
        Rlgl.End();
        Rlgl.SetTexture(0);
        // The back of the panel: the same corners in reverse order face the other way, so culling
        // leaves one side visible at a time. Texture 0 makes it plain grey.
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(40, 40, 40, 255);
        Vertex(c[3], 0, 0); Vertex(c[2], 0, 0); Vertex(c[1], 0, 0); Vertex(c[0], 0, 0);
        Rlgl.End();
    }

    private static void Vertex(Vector3 p, float u, float v)
    {
        // rlgl attaches the current texture coordinate to the next vertex, so it has to be set
        // first.
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    public void Dispose()
    {
        foreach (var t in textures) Raylib.UnloadRenderTexture(t);
        meshes.Dispose();
    }
}
