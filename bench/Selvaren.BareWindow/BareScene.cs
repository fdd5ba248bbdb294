using System.Numerics;
using Raylib_cs;
using Selvaren.App;
using Selvaren.App.Core;
using Selvaren.Desktop.Drawing;
using Selvaren.Desktop.Window;
using Selvaren.Engine;
using Selvaren.Platform;

namespace Selvaren.BareWindow;

public readonly record struct BareShape(ShapeKind Kind, Color Color, Matrix4x4 Model, bool Wireframe);

/// <param name="Corners">Bottom left, bottom right, top right, top left, in the world.</param>
public sealed record BarePanel(int Width, int Height, Color Background, Vector3[] Corners);

/// <summary>
/// What a scene shows, taken once from its file through the engine's loader: every shown shape where it
/// stands, every world panel's size and place, the camera and the sky. Nothing of it runs afterwards.
/// </summary>
public sealed record BareScene(List<BareShape> Shapes, List<BarePanel> Panels, CameraView View, Color Sky, Color? Ground)
{
    public static BareScene Load(string name)
    {
        var data = Directory.CreateTempSubdirectory("selvaren-bare-").FullName;
        var platform = PlatformServices.Create(data, findSessionBus: false);
        try
        {
            var runtime = SelvarenApp.CreateRuntime(platform, new AppSettings(), SceneLibrary.FromFolder(SceneLibrary.LocateFolder()));
            runtime.Scenes.LoadNow(name);
            // One step places what places itself as the scene starts.
            runtime.Step(1f / 60f);
            var scene = runtime.Scene ?? throw new InvalidOperationException($"scene {name} did not load");
            var shapes = new List<BareShape>();
            var panels = new List<BarePanel>();
            CameraView? view = null;
            var sky = new Color(135, 190, 235, 255);
            foreach (var o in runtime.AllObjects())
            {
                if (!o.ActiveInHierarchy) continue;
                var m = o.Transform.WorldMatrix;
                if (o.GetComponent<Shape>() is { } s) shapes.Add(new BareShape(s.kind, s.color.ToColor(), ShapeMeshes.ModelMatrix(s, m), s.wireframe));
                if (o.GetComponent<Canvas>() is { space: "world" } c) panels.Add(Panel(c, m));
                if (view is null && o.Tag == "MainCamera" && o.GetComponent<Camera>() is { } cam)
                {
                    view = CameraView.Of(cam);
                    sky = cam.background.ToColor();
                }
            }
            var env = scene.Definition?.Environment;
            if (env is not null && env.TryGetValue("sky", out var skyText)) sky = Rgba.Parse(skyText).ToColor();
            Color? ground = env is not null && env.TryGetValue("ground", out var g) ? g == "none" ? null : Rgba.Parse(g).ToColor() : Palette.DefaultGround;
            return new BareScene(shapes, panels, view ?? CameraView.Default, sky, ground);
        }
        finally
        {
            (platform.Prefs as IDisposable)?.Dispose();
            Directory.Delete(data, recursive: true);
        }
    }

    private static BarePanel Panel(Canvas c, Matrix4x4 m)
    {
        var w = c.worldWidth;
        var h = c.width > 0 ? w * c.height / c.width : w;
        Vector3 At(float x, float y) => Vector3.Transform(new Vector3(x, y, 0), m);
        // The app renders panels at twice their units where that stays within 2048 pixels.
        var scale = MathF.Max(c.width, c.height) * 2 <= 2048 ? 2 : 1;
        return new BarePanel(Math.Max(1, (int)(c.width * scale)), Math.Max(1, (int)(c.height * scale)), c.background.ToColor(),
            [At(-w / 2, -h / 2), At(w / 2, -h / 2), At(w / 2, h / 2), At(-w / 2, h / 2)]);
    }
}
