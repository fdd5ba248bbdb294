/*
 * Serves references between objects while a scene file is loaded: Add records every object by name
 * and the parentless ones as roots, and Resolve looks them up.
 */
namespace Selvaren.Engine;

/// <summary>Finds the objects a scene file refers to: "self", a unique name, or a path "Root/Child".</summary>
internal sealed class ObjectIndex
{
    private readonly Dictionary<string, List<SceneObject>> byName = new(StringComparer.Ordinal);
    private readonly List<SceneObject> roots = new();

    public void Add(SceneObject o)
    {
        if (!byName.TryGetValue(o.Name, out var list)) byName[o.Name] = list = new List<SceneObject>();
        list.Add(o);
        // The parent must be set before this call, or a child is taken for a root.
        if (o.Transform.Parent is null) roots.Add(o);
    }

    /// <summary>Resolves a reference or returns why it cannot.</summary>
    public SceneObject? Resolve(string reference, SceneObject self, out string? error)
    {
        error = null;
        if (reference == "self") return self;
        if (reference.Contains('/'))
        {
            var parts = reference.Split('/');
            var node = roots.FirstOrDefault(r => r.Name == parts[0]);
            // "Menu/Panel/Ok" starts at the first root named Menu and goes down one Find per part,
            // stopping at the first miss. A path therefore works where a bare name is ambiguous.
            for (var i = 1; node is not null && i < parts.Length; i++) node = node.Transform.Find(parts[i])?.Object;
            if (node is null) error = $"no object at path '{reference}'";
            return node;
        }
        if (!byName.TryGetValue(reference, out var found)) { error = $"no object named '{reference}'"; return null; }
        if (found.Count > 1) { error = $"object name '{reference}' is used {found.Count} times; give a path"; return null; }
        return found[0];
    }
}
