/*
 * Components enter through Awaken, which files them by the callbacks their type overrides.
 * Runtime.Step then drives StartPending, FixedStep and FrameStep; the last two skip a component
 * that is destroyed, not started or on an inactive object. Destroy only marks a component, since
 * the lists may be in the middle of a loop, and Compact drops the marked ones once the frame's
 * calls are over.
 */
namespace Selvaren.Engine;

/// <summary>Calls the live components at their moments; only those that override a callback are kept for it.</summary>
public sealed class ComponentLoop
{
    private readonly List<Component> all = new();
    private readonly List<Component> updaters = new();
    private readonly List<Component> fixedUpdaters = new();
    private readonly List<Component> unstarted = new();
    private bool anyDestroyed;

    public int Count => all.Count;

    internal void Awaken(Component c)
    {
        all.Add(c);
        if (Overrides(c, nameof(Component.Update))) updaters.Add(c);
        if (Overrides(c, nameof(Component.FixedUpdate))) fixedUpdaters.Add(c);
        unstarted.Add(c);
        c.Awake();
    }

    /// <summary>Start runs before the component's first frame, in the order they woke.</summary>
    internal void StartPending()
    {
        // The count is read again on each turn, so a component awakened by another's Start is
        // started in this same pass; a foreach would throw when the list grew.
        for (var i = 0; i < unstarted.Count; i++)
        {
            var c = unstarted[i];
            if (c.IsDestroyed || c.Started) continue;
            c.Started = true;
            c.Start();
        }
        unstarted.Clear();
    }

    internal void FixedStep(float step)
    {
        for (var i = 0; i < fixedUpdaters.Count; i++)
        {
            var c = fixedUpdaters[i];
            if (!c.IsDestroyed && c.Started && c.Object.ActiveInHierarchy) c.FixedUpdate(step);
        }
    }

    internal void FrameStep(float dt)
    {
        for (var i = 0; i < updaters.Count; i++)
        {
            var c = updaters[i];
            if (!c.IsDestroyed && c.Started && c.Object.ActiveInHierarchy) c.Update(dt);
        }
    }

    internal void Destroy(Component c)
    {
        if (c.IsDestroyed) return;
        // Marked before OnDestroy, so a nested Destroy of the same component returns at once.
        c.IsDestroyed = true;
        anyDestroyed = true;
        c.OnDestroy();
    }

    internal void Compact()
    {
        if (!anyDestroyed) return;
        anyDestroyed = false;
        all.RemoveAll(static c => c.IsDestroyed);
        updaters.RemoveAll(static c => c.IsDestroyed);
        fixedUpdaters.RemoveAll(static c => c.IsDestroyed);
    }

    internal IReadOnlyList<Component> All => all;

    private static readonly Dictionary<(Type, string), bool> OverrideCache = new();

    private static bool Overrides(Component c, string method)
    {
        var key = (c.GetType(), method);
        lock (OverrideCache)
        {
            if (OverrideCache.TryGetValue(key, out var yes)) return yes;
            var m = c.GetType().GetMethod(method, [typeof(float)])!;
            // GetMethod finds the most derived declaration, so an override inherited from an
            // intermediate base class counts too.
            yes = m.DeclaringType != typeof(Component);
            OverrideCache[key] = yes;
            return yes;
        }
    }
}
