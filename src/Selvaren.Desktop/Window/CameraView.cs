using System.Numerics;
using Selvaren.Engine;
using Ray = Selvaren.Engine.Ray;

namespace Selvaren.Desktop.Window;

/// <summary>The view from the main camera: where it stands, where it looks, and the ray through a screen point.</summary>
public readonly record struct CameraView(Vector3 Position, Quaternion Rotation, float FieldOfView)
{
    public static readonly CameraView Default = new(new Vector3(0, 1.6f, 0), Quaternion.Identity, 60f);

    public Vector3 Forward => Vector3.Normalize(Vector3.Transform(-Vector3.UnitZ, Rotation));
    public Vector3 Up => Vector3.Normalize(Vector3.Transform(Vector3.UnitY, Rotation));
    public Vector3 Right => Vector3.Normalize(Vector3.Transform(Vector3.UnitX, Rotation));

    public static CameraView Of(Camera camera) =>
        new(camera.Transform.Position, camera.Transform.Rotation, camera.fieldOfView);

    /// <summary>The ray from the eye through a pixel; the field of view is the vertical one.</summary>
    public Ray RayThrough(Vector2 pixel, float width, float height)
    {
        var ndcX = 2 * pixel.X / width - 1;
        var ndcY = 1 - 2 * pixel.Y / height;
        var tanHalf = MathF.Tan(FieldOfView * MathF.PI / 360f);
        var dir = Forward + Right * (ndcX * tanHalf * width / height) + Up * (ndcY * tanHalf);
        return new Ray(Position, Vector3.Normalize(dir));
    }
}

/// <summary>Finds the camera of the object tagged "MainCamera", and keeps it until it goes away.</summary>
public sealed class MainCameraFinder
{
    private Camera? cached;
    private Scene? scene;

    public Camera? Find(Runtime runtime)
    {
        if (cached is { IsDestroyed: false } c && runtime.Scene == scene && c.Object.Tag == "MainCamera" && c.Object.ActiveInHierarchy)
            return c;
        scene = runtime.Scene;
        cached = null;
        foreach (var o in runtime.AllObjects())
            if (o.Tag == "MainCamera" && o.ActiveInHierarchy && o.GetComponent<Camera>() is { } cam) return cached = cam;
        return null;
    }
}
