/*
 * Tests a pointer ray against a box or sphere attached to a scene object. Intersect moves the ray
 * into the object's own space, so the shape tests can ignore the object's rotation and scale, then
 * measures the hit back in world space. That makes distances from differently scaled objects
 * comparable.
 */
using System.Numerics;

namespace Selvaren.Engine;

public readonly record struct Ray(Vector3 Origin, Vector3 Direction);

/// <summary>A shape the pointer ray can hit, in the object's own space.</summary>
public sealed class Collider : Component
{
    public ColliderShape shape = ColliderShape.Box;
    public Vector3 size = Vector3.One;
    public Vector3 center;
    public float radius = 0.5f;

    /// <summary>Distance along the ray to the hit, or null.</summary>
    public float? Intersect(Ray ray)
    {
        var world = Transform.WorldMatrix;
        if (!Matrix4x4.Invert(world, out var inv)) return null;
        var o = Vector3.Transform(ray.Origin, inv);
        // Left unnormalized, so t marks the same point on the local and the world ray.
        var d = Vector3.TransformNormal(ray.Direction, inv);
        float? tLocal = shape == ColliderShape.Sphere ? HitSphere(o, d) : HitBox(o, d);
        if (tLocal is not { } t) return null;
        var hit = Vector3.Transform(o + d * t, world);
        return Vector3.Distance(ray.Origin, hit);
    }

    private float? HitBox(Vector3 o, Vector3 d)
    {
        var min = center - size / 2;
        var max = center + size / 2;
        // Starting tMin at 0 drops hits behind the origin and makes an origin inside the box hit
        // at 0.
        float tMin = 0, tMax = float.MaxValue;
        for (var i = 0; i < 3; i++)
        {
            var oi = o[i]; var di = d[i];
            if (MathF.Abs(di) < 1e-8f)
            {
                if (oi < min[i] || oi > max[i]) return null;
                continue;
            }
            // From z = -5 along +z, the default box is entered at 4.5 and left at 5.5.
            var t1 = (min[i] - oi) / di;
            var t2 = (max[i] - oi) / di;
            if (t1 > t2) (t1, t2) = (t2, t1);
            tMin = MathF.Max(tMin, t1);
            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax) return null;
        }
        return tMin;
    }

    private float? HitSphere(Vector3 o, Vector3 d)
    {
        var oc = o - center;
        var a = Vector3.Dot(d, d);
        var b = 2 * Vector3.Dot(oc, d);
        var c = Vector3.Dot(oc, oc) - radius * radius;
        var disc = b * b - 4 * a * c;
        if (disc < 0) return null;
        var sq = MathF.Sqrt(disc);
        var t = (-b - sq) / (2 * a);
        // A negative near root means the origin is inside or past the sphere; from inside, the far
        // side is the hit.
        if (t < 0) t = (-b + sq) / (2 * a);
        return t < 0 ? null : t;
    }
}

public enum ColliderShape { Box, Sphere }
