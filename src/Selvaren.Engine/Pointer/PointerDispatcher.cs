namespace Selvaren.Engine;

/// <summary>Finds what the pointer rests on each frame and sends enter and exit to it.</summary>
public sealed class PointerDispatcher
{
    private readonly Runtime runtime;
    private SceneObject? lookedAt;
    private bool overridden;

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
    }

    /// <summary>Goes back to casting <see cref="Ray"/>.</summary>
    public void UseRay() => overridden = false;

    internal void Forget() => Target = null;

    /// <summary>A click completes the dwell of every gaze target on the pointed object.</summary>
    public void Click()
    {
        if (Target is null) return;
        foreach (var c in Target.Components.ToArray())
            if (c is IClickSelectable s && !c.IsDestroyed) s.CompleteDwell();
    }

    internal void Dispatch()
    {
        var next = overridden ? lookedAt : Cast();
        if (next is not null && (next.IsDestroyed || !next.ActiveInHierarchy)) next = null;
        if (next == Target) return;
        var previous = Target;
        Target = next;
        if (previous is not null && !previous.IsDestroyed) Notify(previous, enter: false);
        if (next is not null) Notify(next, enter: true);
    }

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
