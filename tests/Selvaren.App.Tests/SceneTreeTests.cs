using Selvaren.Engine;
using Selvaren.Testing;

namespace Selvaren.App.Tests;

/// <summary>
/// Scenes whose files were rewritten with blocks build exactly the tree they built before, as recorded in
/// Fixtures/SceneTrees. After a deliberate change to one of these scenes, rerun with SELVAREN_RECORD_TREES=1.
/// </summary>
public class SceneTreeTests
{
    public static TheoryData<string> RecordedScenes() =>
        new(Directory.GetFiles(FixtureFolder, "*.tree").Select(Path.GetFileNameWithoutExtension).Order(StringComparer.Ordinal)!);

    private static string FixtureFolder =>
        Path.Combine(Path.GetDirectoryName(TestWorld.RepoScenes)!, "tests", "Selvaren.App.Tests", "Fixtures", "SceneTrees");

    [Theory]
    [MemberData(nameof(RecordedScenes))]
    public void Scene_builds_the_recorded_tree(string scene)
    {
        using var w = TestWorld.WithAppScenes();
        var definition = SceneLibrary.FromFolder(TestWorld.RepoScenes).Find(scene)!;
        var dump = SceneTreeDump.Of(w.Runtime, definition);
        var fixture = Path.Combine(FixtureFolder, scene + ".tree");
        if (Environment.GetEnvironmentVariable("SELVAREN_RECORD_TREES") == "1") File.WriteAllText(fixture, dump);
        var expected = File.ReadAllText(fixture).Split('\n');
        var actual = dump.Split('\n');
        for (var i = 0; i < Math.Min(expected.Length, actual.Length); i++)
            Assert.True(expected[i] == actual[i], $"{scene}: first difference at dump line {i + 1}\n  was: {expected[i]}\n  now: {actual[i]}");
        Assert.Equal(expected.Length, actual.Length);
    }
}
