/*
 * Draws a 3D scene in two steps that must run in order. Prepare settles the sky and ground
 * colours, gathers the shown world canvases and brings panel and video textures up to date.
 * DrawContent then reads those colours and that list, gathers the shapes afresh and draws into the
 * bound target. Draw runs both for a mono window and adds a frustum.
 */
using System.Numerics;
using Raylib_cs;
using Selvaren.Desktop.Window;
using Selvaren.Engine;

namespace Selvaren.Desktop.Drawing;

/// <summary>A 3D scene: sky, ground, every shown shape at its world transform, and the world panels.</summary>
public sealed class WorldView(ShapeMeshes meshes, WorldPanels panels, VideoPictures videos) : IDisposable
{
    private const float GroundSize = 600;
    public const float FarPlane = 1500;
    private readonly List<Canvas> canvases = new();
    private readonly ShapeQueue shapes = new();
    private Scene? envScene;
    private Camera? envCamera;
    private Color sky;
    private Color? ground;

    /// <summary>The mono view of a window of the given size.</summary>
    public void Draw(Runtime runtime, Scene scene, Camera? camera, CameraView view, int width, int height)
    {
        Prepare(runtime, scene, camera);
        // A height of 0 counts as 1, which keeps the aspect finite; 1280 by 720 gives about 1.78.
        DrawContent(runtime, scene, view, new ViewFrustum(view.Position, view.Forward, view.Up, view.FieldOfView, (float)width / Math.Max(1, height), FarPlane));
    }

    /// <summary>Everything drawn off screen first (the world panels), before the frame's own target is bound.</summary>
    public void Prepare(Runtime runtime, Scene scene, Camera? camera)
    {
        ReadEnvironment(scene, camera);
        canvases.Clear();
        Collect(runtime, scene);
        for (var i = 0; i < canvases.Count; i++) panels.Prepare(canvases[i]);
        // Comes after the loop, which marks the canvases in use: one hidden this frame loses its
        // texture here and is rendered anew when it returns.
        panels.Sweep();
        videos.Prepare(scene);
    }

    /// <summary>
    /// Sky, ground, shapes and panels into the bound target; once per frame, whether mono or stereo.
    /// With a frustum (mono), shapes it cannot see are left out and solid ones go nearest first, so
    /// the depth test spares the pixels behind them.
    /// </summary>
    public void DrawContent(Runtime runtime, Scene scene, CameraView view, ViewFrustum? frustum = null)
    {
        Raylib.ClearBackground(sky);
        var cam = new Camera3D(view.Position, view.Position + view.Forward, view.Up, view.FieldOfView, CameraProjection.Perspective);
        Raylib.BeginMode3D(cam);
        videos.DrawSurround(view.Position);
        shapes.Clear();
        CollectShapes(scene.Objects);
        var persistent = runtime.Persistent;
        for (var i = 0; i < persistent.Count; i++) CollectTree(persistent[i]);
        shapes.Draw(meshes, view.Position, frustum);
        // Lies 0.01 below zero so that flat shapes at height 0 don't flicker against it.
        if (ground is { } g)
            meshes.Draw(ShapeKind.Plane, g, Matrix4x4.CreateScale(GroundSize, 1, GroundSize) * Matrix4x4.CreateTranslation(0, -0.01f, 0));
        // Blending needs what lies behind to be in the target already, so these wait for the solid
        // shapes and the ground.
        shapes.DrawSeeThrough(meshes);
        videos.DrawScreens();
        for (var i = 0; i < canvases.Count; i++) panels.Draw(canvases[i]);
        Raylib.EndMode3D();
    }

    private void ReadEnvironment(Scene scene, Camera? camera)
    {
        // The colours are kept until another scene or camera is passed; one changed in place on
        // the same pair shows only after such a switch.
        if (scene == envScene && camera == envCamera) return;
        envScene = scene;
        envCamera = camera;
        var env = scene.Definition?.Environment;
        // A missing or unreadable sky falls back to the camera's background, then to light blue.
        sky = env is not null && env.TryGetValue("sky", out var s) && TryColor(s, out var sc) ? sc
            : (camera?.background ?? new Rgba(135, 190, 235)).ToColor();
        // Only "none" gives null, which leaves the ground out; a missing or unreadable colour
        // gives the default.
        ground = env is not null && env.TryGetValue("ground", out var gr)
            ? gr == "none" ? null : TryColor(gr, out var gc) ? gc : Palette.DefaultGround
            : Palette.DefaultGround;
    }

    private static bool TryColor(string text, out Color color)
    {
        try
        {
            color = Rgba.Parse(text).ToColor();
            return true;
        }
        catch (FormatException)
        {
            color = default;
            return false;
        }
    }

    private void Collect(Runtime runtime, Scene scene)
    {
        var objects = scene.Objects;
        // This list is read flat, so a switched-off parent has to be checked for through
        // ActiveInHierarchy.
        for (var i = 0; i < objects.Count; i++)
            if (objects[i].GetComponent<Canvas>() is { space: "world" } c && objects[i].ActiveInHierarchy) canvases.Add(c);
        var persistent = runtime.Persistent;
        for (var i = 0; i < persistent.Count; i++) CollectCanvases(persistent[i]);
    }

    /// <summary>
    /// Walks down from a persistent object and stops at the first inactive one, so a child that is
    /// itself on under a parent that is off is never reached, and ActiveSelf is enough.
    /// </summary>
    private void CollectCanvases(SceneObject o)
    {
        if (!o.ActiveSelf) return;
        if (o.GetComponent<Canvas>() is { space: "world" } c) canvases.Add(c);
        var children = o.Transform.Children;
        for (var i = 0; i < children.Count; i++) CollectCanvases(children[i].Object);
    }

    private void CollectShapes(IReadOnlyList<SceneObject> objects)
    {
        for (var i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.GetComponent<Shape>() is { } shape && o.ActiveInHierarchy) shapes.Add(shape, o.Transform.WorldMatrix);
        }
    }

    /// <summary>
    /// Skips inactive branches whole, as CollectCanvases does.
    /// </summary>
    private void CollectTree(SceneObject o)
    {
        if (!o.ActiveSelf) return;
        if (o.GetComponent<Shape>() is { } shape) shapes.Add(shape, o.Transform.WorldMatrix);
        var children = o.Transform.Children;
        for (var i = 0; i < children.Count; i++) CollectTree(children[i].Object);
    }

    /// <summary>
    /// The three helpers passed to the constructor are owned here, so their giver must not use them
    /// afterwards.
    /// </summary>
    public void Dispose()
    {
        videos.Dispose();
        panels.Dispose();
        meshes.Dispose();
    }
}
