/*
 * Maps each scene's name and aliases to its definition once, at construction, and answers lookups
 * from that map. FromFolder reads the files of a folder, which LocateFolder can supply. One
 * unreadable file or clashing name stops the whole library from being made.
 */
namespace Selvaren.Engine;

/// <summary>Every scene file of a folder, found by scene name or alias; names never form paths.</summary>
public sealed class SceneLibrary
{
    private readonly Dictionary<string, SceneDefinition> byName = new(StringComparer.Ordinal);

    public SceneLibrary(IEnumerable<SceneDefinition> scenes)
    {
        // An alias equal to its own scene's name clashes too.
        foreach (var scene in scenes)
            foreach (var name in scene.Aliases.Prepend(scene.Name))
                if (!byName.TryAdd(name, scene))
                    throw new SceneLoadException($"{scene.File}: scene name '{name}' is also used by {byName[name].File}");
    }

    /// <summary>
    /// Sorted so that a clash is reported against the same file, whatever order the disk lists them
    /// in.
    /// </summary>
    public static SceneLibrary FromFolder(string folder) =>
        new(Directory.GetFiles(folder, "*.scene").Order(StringComparer.Ordinal).Select(SceneFileParser.ParseFile));

    public IEnumerable<string> Names => byName.Keys;
    /// <summary>
    /// A scene sits in the map once per name, so repeats are removed.
    /// </summary>
    public IEnumerable<SceneDefinition> Scenes => byName.Values.Distinct();
    public bool Contains(string name) => byName.ContainsKey(name);
    public SceneDefinition? Find(string name) => byName.GetValueOrDefault(name);

    /// <summary>The scenes folder beside the program, or above it when run from the source tree.</summary>
    public static string LocateFolder(string? configured = null)
    {
        if (!string.IsNullOrEmpty(configured)) return configured;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            // A scenes folder without .scene files is passed over and the climb goes on.
            var candidate = Path.Combine(dir.FullName, "scenes");
            if (Directory.Exists(candidate) && Directory.GetFiles(candidate, "*.scene").Length > 0) return candidate;
        }
        throw new DirectoryNotFoundException("No scenes folder found beside the program or above it.");
    }
}
