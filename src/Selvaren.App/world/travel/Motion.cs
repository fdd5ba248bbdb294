/*
 * Computes movement steps for objects travelling through the world. WaypointStep builds on the
 * other two methods: it moves towards the current point, turns to face it and advances the
 * caller's index.
 */
using System.Numerics;
using Selvaren.Engine;

namespace Selvaren.App.World;

/// <summary>Vector and rotation steps of the movers.</summary>
public static class Motion
{
    public static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxDistance)
    {
        var d = to - from;
        var length = d.Length();
        // Returning the target itself prevents overshoot and a division by zero. With 10 to go and
        // a limit of 3, the step is 3; with 2 to go it lands exactly.
        if (length <= maxDistance || length == 0) return to;
        return from + d / length * maxDistance;
    }

    /// <summary>The rotation looking along a direction (forward is -z), up kept as the world's.</summary>
    public static Quaternion LookRotation(Vector3 direction)
    {
        if (direction.LengthSquared() < 1e-10f) return Quaternion.Identity;
        var forward = Vector3.Normalize(direction);
        // A nearly vertical direction is parallel to the world's up and would give no sideways
        // axis, so Z stands in.
        var up = MathF.Abs(Vector3.Dot(forward, Vector3.UnitY)) > 0.999f ? Vector3.UnitZ : Vector3.UnitY;
        var view = Matrix4x4.CreateLookAt(Vector3.Zero, forward, up);
        // A view matrix maps world to viewer; its inverse holds the viewer's own rotation.
        Matrix4x4.Invert(view, out var world);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(world));
    }

    /// <summary>One waypoint step; returns false when the index lies outside the path.</summary>
    public static WaypointResult WaypointStep(Transform mover, EditorPathScript? path, ref int index, float distance, float turnFraction, float reach)
    {
        if (path is null || index < 0 || index >= path.path_objs.Count) return WaypointResult.Outside;
        var goal = path.path_objs[index].Position;
        var before = Vector3.Distance(mover.Position, goal);
        mover.Position = MoveTowards(mover.Position, goal, distance);
        var look = LookRotation(goal - mover.Position);
        // On the goal no direction is left, so the heading is kept.
        if ((goal - mover.Position).LengthSquared() > 1e-10f)
            mover.Rotation = Quaternion.Slerp(mover.Rotation, look, Math.Clamp(turnFraction, 0, 1));
        // The distance is the one before the move: with reach 0, the call that lands keeps the
        // index and the next one advances it.
        if (before <= reach) index++;
        return index >= path.path_objs.Count ? WaypointResult.PastEnd : WaypointResult.Moved;
    }
}

public enum WaypointResult { Moved, PastEnd, Outside }
