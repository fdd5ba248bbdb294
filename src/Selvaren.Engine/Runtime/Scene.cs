/*
 * Keeps the flat list of a scene's objects, parents and children alike; the hierarchy itself lives
 * in their transforms. CreateObject appends to the list, and Runtime calls Remove when an object
 * is destroyed or becomes persistent.
 */
namespace Selvaren.Engine;

/// <summary>A loaded scene: its objects in file order.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> objects = new();

    internal Scene(string name, Runtime runtime, SceneDefinition? definition)
    {
        Name = name;
        Runtime = runtime;
        Definition = definition;
    }

    public string Name { get; }
    public Runtime Runtime { get; }
    public SceneDefinition? Definition { get; }
    /// <summary>"2d" for phone-style screens, "3d" for worlds.</summary>
    public string Mode => Definition?.Mode ?? "3d";
    public IReadOnlyList<SceneObject> Objects => objects;
    /// <summary>
    /// Filtered anew on each enumeration, so it follows later changes of parent.
    /// </summary>
    public IEnumerable<SceneObject> Roots => objects.Where(o => o.Transform.Parent is null);

    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var o = new SceneObject(name, this);
        objects.Add(o);
        // The local transform is kept, so the new object sits relative to its parent.
        if (parent is not null) o.Transform.SetParent(parent, keepWorldPosition: false);
        return o;
    }

    internal void Remove(SceneObject o) => objects.Remove(o);
}
