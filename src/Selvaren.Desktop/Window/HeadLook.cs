using System.Numerics;

namespace Selvaren.Desktop.Window;

/// <summary>
/// Where the person looks relative to the camera rig: a head turn in headset mode, a right-drag or
/// the arrow keys at a desk. Recentering faces the rig's own direction again.
/// </summary>
public sealed class HeadLook
{
    public const float DegreesPerPixel = 0.2f;
    public const float KeyDegreesPerSecond = 90f;
    public const float MaxPitch = 80f;

    public float Yaw { get; private set; }
    public float Pitch { get; private set; }

    public Quaternion Rotation =>
        Quaternion.CreateFromYawPitchRoll(Yaw * MathF.PI / 180f, Pitch * MathF.PI / 180f, 0);

    /// <summary>Turns by a pointer movement in pixels: right and down turn right and down.</summary>
    public void TurnByPixels(Vector2 delta) => Turn(-delta.X * DegreesPerPixel, -delta.Y * DegreesPerPixel);

    /// <summary>Turns by held arrow keys: each of x (right) and y (up) is -1, 0 or 1.</summary>
    public void TurnByKeys(float right, float up, float dt) => Turn(-right * KeyDegreesPerSecond * dt, up * KeyDegreesPerSecond * dt);

    public void Turn(float yawDegrees, float pitchDegrees)
    {
        Yaw = (Yaw + yawDegrees) % 360f;
        Pitch = Math.Clamp(Pitch + pitchDegrees, -MaxPitch, MaxPitch);
    }

    public void Recenter()
    {
        Yaw = 0;
        Pitch = 0;
    }

    /// <summary>The rig's view turned by the head.</summary>
    public CameraView Apply(CameraView rig) => rig with { Rotation = Quaternion.Normalize(rig.Rotation * Rotation) };
}
