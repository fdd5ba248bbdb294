/*
 * Ties the clock, component loop, tasks, pointer, scenes and platform services together and
 * advances them in a fixed order, one call of Step per frame. Objects live either in the active
 * scene or under a root in the persistent list, and AllObjects joins the two for the Find methods.
 * Destroying takes an object out of its scene and hierarchy at once, while its components stay in
 * the loop's lists, marked, until Step compacts them.
 */
using Selvaren.Platform;

namespace Selvaren.Engine;

/// <summary>The headless scene runtime; the window shell and the tests drive it with <see cref="Step"/>.</summary>
public sealed class Runtime
{
    /// <summary>
    /// Holds the runtime last built or stepped on this thread; other threads see null until they do
    /// the same.
    /// </summary>
    [ThreadStatic] private static Runtime? current;
    private readonly Dictionary<Type, object> services = new();
    private readonly List<SceneObject> persistent = new();
    private double fixedAccumulator;

    public Runtime(PlatformServices platform, SceneLibrary library, ComponentRegistry registry)
    {
        Platform = platform;
        Library = library;
        Registry = registry;
        // Time and the other properties with initializers are already set here, but the managers
        // receive a runtime still under construction: Pointer is null while Scenes is being built.
        Tasks = new TaskRunner(Time);
        Scenes = new SceneManager(this);
        Pointer = new PointerDispatcher(this);
        current = this;
    }

    /// <summary>The runtime stepping on this thread, for the few run-wide singletons.</summary>
    public static Runtime? Current => current;

    public PlatformServices Platform { get; }
    public SceneLibrary Library { get; }
    public ComponentRegistry Registry { get; }
    public GameTime Time { get; } = new();
    public TaskRunner Tasks { get; }
    public SceneManager Scenes { get; }
    public PointerDispatcher Pointer { get; }
    public TouchInput Touch { get; } = new();
    public ScreenStatus Status { get; } = new();
    public ScreenScroll Scroll { get; } = new();
    public ComponentLoop Components { get; } = new();
    public Scene? Scene => Scenes.Active;
    public IReadOnlyList<SceneObject> Persistent => persistent;

    /// <summary>
    /// The key is the type argument, not the object's own class, so Get must name the same T.
    /// Registering a T again replaces the earlier service.
    /// </summary>
    public void Register<T>(T service) where T : class => services[typeof(T)] = service;
    public T Get<T>() where T : class =>
        services.TryGetValue(typeof(T), out var s) ? (T)s : throw new InvalidOperationException($"No {typeof(T).Name} registered.");
    public T? TryGet<T>() where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>One frame: starts, physics steps, per-frame calls, tasks, end of frame, then any pending scene load.</summary>
    public void Step(float deltaTime)
    {
        current = this;
        Time.UnscaledDeltaTime = deltaTime;
        Time.DeltaTime = deltaTime * Time.TimeScale;
        Time.Time += Time.DeltaTime;
        Time.RealTime += deltaTime;
        Time.FrameCount++;

        Platform.Xr.Tick();
        // Runs once per frame, so a component awakened later in this step gets no Update or
        // FixedUpdate until the next frame has started it.
        Components.StartPending();
        fixedAccumulator += Time.DeltaTime;
        var step = Time.FixedDeltaTime;
        // Scaled time is spent in whole steps and the rest carried over: with a step of 0.02, a
        // frame of 0.05 runs two steps and leaves about 0.01, and a second such frame runs three.
        // The small tolerance keeps rounding from delaying a step that is due. The step must be
        // positive for the loop to end.
        while (fixedAccumulator >= step - 1e-9)
        {
            fixedAccumulator -= step;
            Components.FixedStep(step);
        }
        Pointer.Dispatch();
        Components.FrameStep(Time.DeltaTime);
        Tasks.StepAll(endOfFrame: false);
        // The second pass resumes tasks waiting for the end of the frame, including those that
        // began that wait in the first pass.
        Tasks.StepAll(endOfFrame: true);
        if (Platform.Damaged.TakeNotice() is { } notice) Status.Notify(notice);
        Status.Update(deltaTime);
        Components.Compact();
        Platform.Notifications.Poll();
        // Last, so that no earlier phase of the frame sees the scene change halfway.
        Scenes.ApplyPending();
    }

    /// <summary>Creates an object that belongs to no scene and survives every load.</summary>
    public SceneObject CreatePersistentObject(string name)
    {
        var o = new SceneObject(name, null) { PersistentRuntime = this };
        persistent.Add(o);
        return o;
    }

    /// <summary>Keeps the object (and its children) alive across scene loads.</summary>
    public void MarkPersistent(SceneObject o)
    {
        // The whole hierarchy moves, not just the given object, because a child kept alone would
        // lose its parent with the scene.
        var root = o;
        while (root.Transform.Parent is not null) root = root.Transform.Parent.Object;
        if (persistent.Contains(root)) return;
        MoveToPersistent(root);
        persistent.Add(root);
    }

    /// <summary>
    /// Clearing Scene also keeps the tasks owned by these objects running, since
    /// TaskRunner.EndScene compares the owner's scene. Only the root goes into the persistent list;
    /// Descend reaches the children.
    /// </summary>
    private void MoveToPersistent(SceneObject o)
    {
        o.Scene?.Remove(o);
        o.Scene = null;
        o.PersistentRuntime = this;
        foreach (var child in o.Transform.Children) MoveToPersistent(child.Object);
    }

    public void Destroy(SceneObject o)
    {
        if (o.IsDestroyed) return;
        // Children go first, over a copy, because each one detaches itself from this object's
        // child list.
        foreach (var child in o.Transform.Children.ToArray()) Destroy(child.Object);
        o.IsDestroyed = true;
        foreach (var c in o.Components.ToArray()) Components.Destroy(c);
        Pointer.Forget(o);
        o.Transform.SetParent(null, keepWorldPosition: false);
        o.Scene?.Remove(o);
        persistent.Remove(o);
    }

    public void Destroy(Component c)
    {
        Components.Destroy(c);
        c.Object.Detach(c);
    }

    /// <summary>Every live object: the active scene's, then those that survive loads.</summary>
    public IEnumerable<SceneObject> AllObjects()
    {
        // The objects are read lazily from the live lists, so creating or destroying objects
        // inside a loop over this sequence can make it throw.
        if (Scene is not null) foreach (var o in Scene.Objects) yield return o;
        foreach (var root in persistent)
            foreach (var o in Descend(root)) yield return o;
    }

    private static IEnumerable<SceneObject> Descend(SceneObject o)
    {
        yield return o;
        foreach (var child in o.Transform.Children)
            foreach (var d in Descend(child.Object)) yield return d;
    }

    public T? FindByType<T>(bool includeHidden = false) where T : class
    {
        foreach (var o in AllObjects())
        {
            if (!includeHidden && !o.ActiveInHierarchy) continue;
            var c = o.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public List<T> FindAllByType<T>(bool includeHidden = false) where T : class
    {
        // Collected in full before returning, so callers may create or destroy objects while going
        // through the result.
        var found = new List<T>();
        foreach (var o in AllObjects())
        {
            if (!includeHidden && !o.ActiveInHierarchy) continue;
            foreach (var c in o.Components) if (c is T t) found.Add(t);
        }
        return found;
    }

    public SceneObject? FindByName(string name, bool includeHidden = false) =>
        AllObjects().FirstOrDefault(o => o.Name == name && (includeHidden || o.ActiveInHierarchy));

    public SceneObject? FindByTag(string tag) => AllObjects().FirstOrDefault(o => o.Tag == tag && o.ActiveInHierarchy);

    public List<SceneObject> FindAllByTag(string tag) => AllObjects().Where(o => o.Tag == tag && o.ActiveInHierarchy).ToList();
}
