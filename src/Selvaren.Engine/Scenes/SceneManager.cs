namespace Selvaren.Engine;

/// <summary>Loads scenes by name; a load asked for during a step takes effect after that step.</summary>
public sealed class SceneManager
{
    private readonly Runtime runtime;
    private string? pending;
    private SceneLoadOperation? loading;

    internal SceneManager(Runtime runtime) => this.runtime = runtime;

    public Scene? Active { get; private set; }
    /// <summary>Every scene that became active, in order; for diagnostics and tests.</summary>
    public List<string> History { get; } = new();
    public event Action<Scene>? Loaded;

    /// <summary>Loads after this step, unless a guard of the scene on show holds it (see <see cref="ILeaveGuard"/>).</summary>
    public void LoadScene(string name)
    {
        if (Known(name) && !HeldOpen(name)) pending = name;
    }

    /// <summary>Loads after this step whatever the scene's guards would say: the person chose to leave.</summary>
    public void Leave(string name)
    {
        if (Known(name)) pending = name;
    }

    private bool Known(string name)
    {
        if (runtime.Library.Contains(name)) return true;
        runtime.Platform.Log.Log($"No scene is named '{name}'; staying on '{Active?.Name}'.");
        return false;
    }

    private bool HeldOpen(string next)
    {
        if (Active is not { } scene) return false;
        // A guard may add its question to the scene while it is asked.
        foreach (var o in scene.Objects.ToArray())
        {
            if (!o.ActiveInHierarchy) continue;
            foreach (var c in o.Components)
                if (c is ILeaveGuard guard && !c.IsDestroyed && guard.HoldsLeaving(next)) return true;
        }
        return false;
    }

    /// <summary>Builds the scene a little each frame and switches to it when done.</summary>
    public SceneLoadOperation? LoadSceneAsync(string name)
    {
        var def = runtime.Library.Find(name);
        if (def is null)
        {
            runtime.Platform.Log.Log($"No scene is named '{name}'; staying on '{Active?.Name}'.");
            return null;
        }
        loading = new SceneLoadOperation(new SceneBuilder(runtime, def));
        return loading;
    }

    /// <summary>Loads at once, outside any step (the start of a run); a load asked for earlier is dropped.</summary>
    public void LoadNow(string name)
    {
        var def = runtime.Library.Find(name) ?? throw new ArgumentException($"No scene is named '{name}'.", nameof(name));
        pending = null;
        loading = null;
        Switch(new SceneBuilder(runtime, def));
    }

    internal void ApplyPending()
    {
        if (pending is { } name)
        {
            pending = null;
            loading = null;
            Switch(new SceneBuilder(runtime, runtime.Library.Find(name)!));
            return;
        }
        if (loading is { } op && op.Advance())
        {
            loading = null;
            Switch(op.Builder);
            op.Complete();
        }
    }

    /// <summary>
    /// The old scene goes before the new one wakes, so finds made while waking see the new scene and
    /// the objects that survive loads, never the scene being left. A scene that fails to build leaves
    /// the old one in place.
    /// </summary>
    private void Switch(SceneBuilder builder)
    {
        var next = builder.Prepare();
        if (Active is { } old)
        {
            runtime.Tasks.EndScene(old);
            foreach (var o in old.Objects.ToArray())
                if (o.Transform.Parent is null) runtime.Destroy(o);
            runtime.Pointer.Forget();
            runtime.Components.Compact();
        }
        Active = next;
        History.Add(next.Name);
        runtime.Status.SceneChanged();
        runtime.Scroll.SceneChanged();
        runtime.Pointer.Rearm();
        builder.Awaken();
        Loaded?.Invoke(next);
    }
}

/// <summary>Progress of an asynchronous load, from 0 to 1.</summary>
public sealed class SceneLoadOperation : IWait
{
    private const int ObjectsPerFrame = 40;

    internal SceneLoadOperation(SceneBuilder builder) => Builder = builder;

    internal SceneBuilder Builder { get; }
    public float Progress { get; private set; }
    public bool IsDone { get; private set; }
    public bool KeepWaiting => !IsDone;

    internal bool Advance()
    {
        var done = Builder.BuildSome(ObjectsPerFrame);
        // Done means done: 0.9f * n / n can round below 0.9f for some object counts.
        Progress = done || Builder.Total == 0 ? 0.9f : 0.9f * Builder.Built / Builder.Total;
        return done && Builder.Built > 0;
    }

    internal void Complete()
    {
        Progress = 1f;
        IsDone = true;
    }
}
