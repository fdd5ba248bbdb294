/*
 * Takes the scene list from the repository's scene folder, so a scene file added there is tested
 * without a change here, and runs each one for three frames in a world of its own.
 */
using Selvaren.Engine;
using Selvaren.Testing;

namespace Selvaren.App.Tests;

/// <summary>Every scene file of the app loads, with every component, setting, reference and binding resolved.</summary>
public class SceneFilesTests
{
    public static TheoryData<string> SceneNames()
    {
        var data = new TheoryData<string>();
        // Ordinal order keeps the case list the same under any culture.
        foreach (var scene in SceneLibrary.FromFolder(TestWorld.RepoScenes).Scenes.Select(s => s.Name).Order(StringComparer.Ordinal))
            data.Add(scene);
        return data;
    }

    [Theory]
    [MemberData(nameof(SceneNames))]
    public void Scene_loads_and_runs_its_first_frames(string scene)
    {
        using var w = TestWorld.WithAppScenes().Load(scene);
        Assert.NotEmpty(w.Runtime.Scene!.Objects);
        w.Step(3);
    }

    [Fact]
    public void The_start_scene_carries_the_first_launch()
    {
        using var w = TestWorld.WithAppScenes().Load(SelvarenApp.StartScene);
        Assert.NotNull(w.Runtime.FindByType<Selvaren.App.Core.firstLoad>());
    }
}
