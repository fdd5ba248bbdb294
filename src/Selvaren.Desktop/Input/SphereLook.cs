/*
 * Turns pointer drags and arrow keys into a yaw and pitch that replace the camera's rotation on
 * each update. Both angles are kept in degrees between calls and belong to one camera, so a
 * different camera starts again from zero.
 */
using System.Numerics;
using Raylib_cs;
using Selvaren.Engine;

namespace Selvaren.Desktop.Input;

/// <summary>
/// Looking round inside a 360-degree film at the desk: dragging with the mouse, or the arrow keys,
/// turns the camera as a head would turn.
/// </summary>
public sealed class SphereLook
{
    private const float DegreesPerPixel = 0.25f, DegreesPerSecond = 90f, MaxPitch = 80f;
    private float yaw, pitch;
    private Vector2 last;
    private Camera? camera;

    public static bool Wanted(Scene scene)
    {
        var objects = scene.Objects;
        for (var i = 0; i < objects.Count; i++)
            if (objects[i].GetComponent<VideoScreen>() is { kind: "sphere" } && objects[i].ActiveInHierarchy) return true;
        return false;
    }

    public void Update(Camera cam, InputFrame input, float dt)
    {
        if (cam != camera)
        {
            camera = cam;
            yaw = pitch = 0;
            last = input.Pointer;
        }
        // The press frame is left out, so a pointer that jumps to where it was pressed turns
        // nothing; after that, dragging 100 pixels right lowers yaw by 25 degrees.
        if (input.Down && !input.Pressed)
        {
            var d = input.Pointer - last;
            yaw -= d.X * DegreesPerPixel;
            pitch -= d.Y * DegreesPerPixel;
        }
        last = input.Pointer;
        var step = DegreesPerSecond * dt;
        if (Raylib.IsKeyDown(KeyboardKey.Left)) yaw += step;
        if (Raylib.IsKeyDown(KeyboardKey.Right)) yaw -= step;
        if (Raylib.IsKeyDown(KeyboardKey.Up)) pitch += step;
        if (Raylib.IsKeyDown(KeyboardKey.Down)) pitch -= step;
        // Stops short of straight up or down; yaw has no limit.
        pitch = Math.Clamp(pitch, -MaxPitch, MaxPitch);
        cam.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(yaw * MathF.PI / 180, pitch * MathF.PI / 180, 0);
    }
}
