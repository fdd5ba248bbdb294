/*
 * Scans assemblies for public, concrete component classes and maps each simple name to its type,
 * the engine's own assembly first.
 */
using System.Reflection;

namespace Selvaren.Engine;

/// <summary>Component types by their exact class name, as scene files name them.</summary>
public sealed class ComponentRegistry
{
    private readonly Dictionary<string, Type> types = new(StringComparer.Ordinal);

    public ComponentRegistry(params Assembly[] assemblies)
    {
        Add(typeof(Component).Assembly);
        foreach (var a in assemblies) Add(a);
    }

    public void Add(Assembly assembly)
    {
        foreach (var t in assembly.GetTypes())
        {
            // IsPublic is false for nested classes, so those are left out even when declared
            // public.
            if (t.IsAbstract || !t.IsPublic || !typeof(Component).IsAssignableFrom(t)) continue;
            // Adding the same assembly twice is harmless; only a different type of the same name
            // throws.
            if (types.TryGetValue(t.Name, out var other) && other != t)
                throw new InvalidOperationException($"Two component types are named '{t.Name}': {other.FullName} and {t.FullName}");
            types[t.Name] = t;
        }
    }

    public Type? Find(string name) => types.GetValueOrDefault(name);
    public IEnumerable<string> Names => types.Keys;
}
