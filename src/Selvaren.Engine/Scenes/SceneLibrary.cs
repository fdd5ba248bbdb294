namespace Selvaren.Engine;

/// <summary>Every scene file of a folder, found by scene name or alias; names never form paths.</summary>
public sealed class SceneLibrary
{
    private readonly Dictionary<string, SceneDefinition> byName = new(StringComparer.Ordinal);

    public SceneLibrary(IEnumerable<SceneDefinition> scenes)
    {
        foreach (var scene in scenes)
            foreach (var name in scene.Aliases.Prepend(scene.Name))
                if (!byName.TryAdd(name, scene))
                    throw new SceneLoadException($"{scene.File}: scene name '{name}' is also used by {byName[name].File}");
    }

    /// <summary>
    /// Every file parsed side by side: the app waits for them before its first frame. A fault is told
    /// for the first faulty file by name, as one file after another would.
    /// </summary>
    public static SceneLibrary FromFolder(string folder)
    {
        var files = Directory.GetFiles(folder, "*.scene").Order(StringComparer.Ordinal).ToArray();
        var scenes = new SceneDefinition[files.Length];
        var faults = new Exception?[files.Length];
        Parallel.For(0, files.Length, i =>
        {
            try
            {
                scenes[i] = SceneFileParser.ParseFile(files[i]);
            }
            catch (Exception e)
            {
                faults[i] = e;
            }
        });
        if (Array.Find(faults, f => f is not null) is { } fault) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(fault);
        return new(scenes);
    }

    public IEnumerable<string> Names => byName.Keys;
    public IEnumerable<SceneDefinition> Scenes => byName.Values.Distinct();
    public bool Contains(string name) => byName.ContainsKey(name);
    public SceneDefinition? Find(string name) => byName.GetValueOrDefault(name);

    /// <summary>The scenes folder beside the program, or above it when run from the source tree.</summary>
    public static string LocateFolder(string? configured = null)
    {
        if (!string.IsNullOrEmpty(configured)) return configured;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "scenes");
            if (Directory.Exists(candidate) && Directory.GetFiles(candidate, "*.scene").Length > 0) return candidate;
        }
        throw new DirectoryNotFoundException("No scenes folder found beside the program or above it.");
    }
}
