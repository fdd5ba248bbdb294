/*
 * Carries the tree that SceneFileParser fills from text and SceneBuilder turns into objects. Lists
 * keep file order, which the builder follows when creating and waking. Live objects keep their
 * ObjectDefinition and are copied from it, so changing a definition after a build also changes
 * later copies.
 */
namespace Selvaren.Engine;

/// <summary>A scene as read from its file, before anything is built.</summary>
public sealed class SceneDefinition
{
    public required string Name { get; init; }
    public required string File { get; init; }
    public List<string> Aliases { get; } = new();
    public string Mode { get; set; } = "3d";
    /// <summary>Scene-wide look settings (sky, ground, light) for the window shell.</summary>
    public Dictionary<string, string> Environment { get; } = new();
    public List<ObjectDefinition> Roots { get; } = new();

    public int CountObjects() => Roots.Sum(r => r.CountSelfAndDescendants());
}

public sealed class ObjectDefinition
{
    public required string Name { get; init; }
    public required int Line { get; init; }
    public List<Setting> Attributes { get; } = new();
    public List<ComponentDefinition> Components { get; } = new();
    public List<BindingDefinition> Bindings { get; } = new();
    public List<ObjectDefinition> Children { get; } = new();

    /// <summary>
    /// A leaf counts 1, and an object with two leaf children 1 + 1 + 1 = 3.
    /// </summary>
    public int CountSelfAndDescendants() => 1 + Children.Sum(c => c.CountSelfAndDescendants());
}

/// <summary>
/// Key is empty for a binding's argument. Quoted is true if any part of the token stood in quotes.
/// </summary>
public sealed record Setting(string Key, string Value, bool Quoted);

public sealed class ComponentDefinition
{
    public required string TypeName { get; init; }
    public required int Line { get; init; }
    public List<Setting> Settings { get; } = new();
}

/// <summary>"on EVENT target:Component.Operation [argument]".</summary>
public sealed class BindingDefinition
{
    public required string Event { get; init; }
    public required string Target { get; init; }
    public required string ComponentName { get; init; }
    public required string Operation { get; init; }
    /// <summary>
    /// Null when the line ends after its target.
    /// </summary>
    public Setting? Argument { get; init; }
    public required int Line { get; init; }
}

public sealed class SceneLoadException(string message) : Exception(message)
{
    public static SceneLoadException At(string file, int line, string what) => new($"{file}:{line}: {what}");
}
