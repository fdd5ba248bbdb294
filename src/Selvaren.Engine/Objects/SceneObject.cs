namespace Selvaren.Engine;

/// <summary>An object of a scene: a name, a tag, a shown state, a transform and its components.</summary>
public sealed class SceneObject
{
    private readonly List<Component> components = new();
    private bool activeSelf = true;

    internal SceneObject(string name, Scene? scene)
    {
        Name = name;
        Scene = scene;
        Transform = new Transform(this);
    }

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public Transform Transform { get; }
    /// <summary>The scene it belongs to; null once it survives scene loads.</summary>
    public Scene? Scene { get; internal set; }
    public Runtime Runtime => Scene?.Runtime ?? PersistentRuntime ?? throw new InvalidOperationException("Object is not in a runtime.");
    internal Runtime? PersistentRuntime { get; set; }
    public bool IsDestroyed { get; internal set; }
    public IReadOnlyList<Component> Components => components;
    /// <summary>The definition it was built from, so a template can be built again.</summary>
    internal ObjectDefinition? Definition { get; set; }

    /// <summary>Operations bound to the pointer entering and leaving this object.</summary>
    internal PointerBindings? Pointer { get; set; }

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
                if (!t.Object.activeSelf) return false;
            return !IsDestroyed;
        }
    }

    public void SetActive(bool shown) => activeSelf = shown;

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c)) return c;
        return null;
    }

    public T? GetComponentInChildren<T>() where T : class
    {
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.Object.GetComponentInChildren<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Adds a component created in code; it wakes at once and starts before the next frame.</summary>
    public T AddComponent<T>() where T : Component, new()
    {
        var component = new T();
        Attach(component);
        Runtime.Components.Awaken(component);
        return component;
    }

    internal void Attach(Component component)
    {
        component.Object = this;
        components.Add(component);
    }

    internal void Detach(Component component) => components.Remove(component);

    public override string ToString() => Name;
}
