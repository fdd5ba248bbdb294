using System.Numerics;

namespace Selvaren.Engine;

/// <summary>
/// Finds what the pointer rests on each frame and sends enter and exit to it. After a scene change
/// or a teleport the object that happens to lie under a resting pointer is not entered until the
/// pointer moves or leaves it and comes back, so a sign at the same spot in the next scene cannot
/// select itself (and bounce the person back and forth).
/// </summary>
public sealed class PointerDispatcher
{
    /// <summary>A ray origin that jumps further than this in one frame is a teleport.</summary>
    public const float TeleportDistance = 0.5f;
    private const float StillTolerance = 1e-5f;
    private readonly Runtime runtime;
    private SceneObject? lookedAt;
    private bool overridden;
    private bool rearmPending;
    private SceneObject? held;
    private Ray heldRay;
    private Ray? lastRay;

    internal PointerDispatcher(Runtime runtime) => this.runtime = runtime;

    /// <summary>The object under the pointer after the last dispatch.</summary>
    public SceneObject? Target { get; private set; }
    /// <summary>The ray from the camera through the pointer, set by the window each frame.</summary>
    public Ray? Ray { get; set; }
    public float HitDistance { get; private set; }

    /// <summary>Points at an object directly (tests, and the window when it already knows the hit).</summary>
    public void LookAt(SceneObject? o)
    {
        lookedAt = o;
        overridden = true;
        // Pointing on purpose is a move.
        held = null;
        rearmPending = false;
    }

    /// <summary>The view jumped (a scene change or a teleport): what lies under the resting pointer waits for a move.</summary>
    public void Rearm() => rearmPending = true;

    /// <summary>Goes back to casting <see cref="Ray"/>.</summary>
    public void UseRay() => overridden = false;

    internal void Forget() => Target = entered = null;

    internal void Forget(SceneObject o)
    {
        if (Target == o || entered == o) Forget();
    }

    /// <summary>The object that was last sent an enter; differs from <see cref="Target"/> while it is held.</summary>
    private SceneObject? entered;

    /// <summary>
    /// Casts the ray as it is now and sends enter and exit, so a click that comes with the move that
    /// brought the pointer there acts on what the pointer is on, not on what it was on last frame.
    /// </summary>
    public SceneObject? Refresh()
    {
        Dispatch();
        return Target;
    }

    /// <summary>
    /// A click completes the dwell of every gaze target on the pointed object. A click is a choice, so an
    /// object held after a jump is entered first, as a move onto it would.
    /// </summary>
    public void Click()
    {
        if (Target is null) return;
        if (held is not null && held == Target)
        {
            held = null;
            Dispatch();
            if (Target is null) return;
        }
        foreach (var c in Target.Components.ToArray())
            if (c is IClickSelectable s && !c.IsDestroyed) s.CompleteDwell();
    }

    internal void Dispatch()
    {
        var next = overridden ? lookedAt : Cast();
        if (next is not null && (next.IsDestroyed || !next.ActiveInHierarchy)) next = null;
        Target = next;
        var enter = HoldAfterJump(next);
        if (enter == entered) return;
        var previous = entered;
        entered = enter;
        if (previous is not null && !previous.IsDestroyed) Notify(previous, enter: false);
        if (enter is not null) Notify(enter, enter: true);
    }

    private SceneObject? HoldAfterJump(SceneObject? next)
    {
        var ray = overridden ? null : Ray;
        if (ray is { } r && lastRay is { } l && Vector3.Distance(r.Origin, l.Origin) > TeleportDistance) rearmPending = true;
        lastRay = ray;
        if (rearmPending)
        {
            rearmPending = false;
            // What the pointer was already on before the jump came along (the vehicle the viewer rides):
            // it stays entered, so the look that set it off does not begin a new one.
            held = ray is null || next == entered ? null : next;
            heldRay = ray ?? default;
        }
        if (held is null) return next;
        if (next == held && ray is { } now && Still(now, heldRay)) return null;
        held = null;
        return next;
    }

    private static bool Still(Ray a, Ray b) =>
        Vector3.DistanceSquared(a.Origin, b.Origin) < StillTolerance && Vector3.DistanceSquared(a.Direction, b.Direction) < StillTolerance * StillTolerance;

    private static void Notify(SceneObject o, bool enter)
    {
        if (o.Pointer is { } bound) (enter ? bound.Enter : bound.Exit).Invoke();
        var comps = o.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i].IsDestroyed) continue;
            if (enter) comps[i].OnPointerEnter(); else comps[i].OnPointerExit();
        }
    }

    /// <summary>The nearest shown collider on the ray.</summary>
    public SceneObject? Cast()
    {
        if (Ray is not { } ray) return null;
        var scene = runtime.Scene;
        if (scene is null) return null;
        SceneObject? best = null;
        var bestDistance = float.MaxValue;
        var objects = scene.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            var col = o.GetComponent<Collider>();
            if (col is null || !o.ActiveInHierarchy) continue;
            if (col.Intersect(ray) is { } d && d < bestDistance)
            {
                bestDistance = d;
                best = o;
            }
        }
        HitDistance = best is null ? 0 : bestDistance;
        return best;
    }
}
