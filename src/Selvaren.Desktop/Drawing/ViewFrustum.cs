using System.Numerics;

namespace Selvaren.Desktop.Drawing;

/// <summary>
/// What a perspective view can see: a sphere wholly outside one of its sides, or behind the eye, is
/// not drawn. Under a software GL every shape sent costs its vertices even when none of it lands on screen.
/// </summary>
public readonly struct ViewFrustum
{
    private readonly Vector3 eye, forward, up, right;
    private readonly float cosV, sinV, cosH, sinH, far;

    /// <param name="fieldOfView">The vertical field in degrees.</param>
    /// <param name="aspect">Width over height of the picture.</param>
    public ViewFrustum(Vector3 eye, Vector3 forward, Vector3 up, float fieldOfView, float aspect, float far)
    {
        this.eye = eye;
        this.forward = forward;
        this.up = up;
        right = Vector3.Normalize(Vector3.Cross(forward, up));
        var halfV = fieldOfView * MathF.PI / 360f;
        var halfH = MathF.Atan(MathF.Tan(halfV) * aspect);
        (sinV, cosV) = MathF.SinCos(halfV);
        (sinH, cosH) = MathF.SinCos(halfH);
        this.far = far;
    }

    public bool Sees(Vector3 centre, float radius)
    {
        var d = centre - eye;
        var z = Vector3.Dot(d, forward);
        if (z < -radius || z > far + radius) return false;
        // Distance outside each side plane, which leans out from the forward line by the half-angle.
        var x = MathF.Abs(Vector3.Dot(d, right));
        if (x * cosH - z * sinH > radius) return false;
        var y = MathF.Abs(Vector3.Dot(d, up));
        return y * cosV - z * sinV <= radius;
    }

    /// <summary>A sphere round a unit mesh (every generated mesh fits in the cube of side 1) placed by its model matrix.</summary>
    public static (Vector3 Centre, float Radius) Bounds(Matrix4x4 model)
    {
        var sx = new Vector3(model.M11, model.M12, model.M13).Length();
        var sy = new Vector3(model.M21, model.M22, model.M23).Length();
        var sz = new Vector3(model.M31, model.M32, model.M33).Length();
        return (model.Translation, 0.8661f * MathF.Max(sx, MathF.Max(sy, sz)));
    }
}
