using Selvaren.Desktop.Input;
using Selvaren.Desktop.Tests.Input;
using Selvaren.Engine;
using Selvaren.Testing;

namespace Selvaren.Desktop.Tests;

/// <summary>
/// Walks every scene of the app: what a control or sign says it opens exists, every screen has a way
/// back, and nothing a person can reach leaves them without something to use.
/// </summary>
public sealed class SceneWalkTests
{
    private static readonly SceneLibrary Library = SceneLibrary.FromFolder(TestWorld.RepoScenes);
    private static readonly HashSet<string> LoadsScene = ["ChangeScene", "ChangeSceneNow", "MouseHoverChangeScene", "CallRegisterCoroutine"];
    // Home screens: the first screen and the hub every way back leads to.
    private static readonly HashSet<string> Homes = [App.SelvarenApp.StartScene, "dashboard"];

    public static TheoryData<string> Scenes()
    {
        var data = new TheoryData<string>();
        foreach (var s in Library.Scenes.Select(s => s.Name).Order(StringComparer.Ordinal)) data.Add(s);
        return data;
    }

    private static IEnumerable<ObjectDefinition> All(IEnumerable<ObjectDefinition> roots) =>
        roots.SelectMany(o => All(o.Children).Prepend(o));

    /// <summary>Every scene name a binding argument or a scene setting of the file names.</summary>
    private static IEnumerable<(string Where, string Object, string Scene)> Destinations(SceneDefinition scene)
    {
        foreach (var o in All(scene.Roots))
        {
            foreach (var b in o.Bindings)
                // The animal follower's entry names the animal to follow, not a scene.
                if (LoadsScene.Contains(b.Operation) && b.ComponentName != "Followtheanimal" && b.Argument is { Value.Length: > 0 } arg)
                    yield return ($"{scene.File}:{b.Line} {o.Name}", o.Name, arg.Value);
            foreach (var c in o.Components)
                foreach (var s in c.Settings)
                    if (s.Key.EndsWith("scene", StringComparison.OrdinalIgnoreCase) && s.Quoted && s.Value.Length > 0)
                        yield return ($"{scene.File}:{c.Line} {c.TypeName}.{s.Key}", o.Name, s.Value);
        }
    }

    [Theory, MemberData(nameof(Scenes))]
    public void Every_scene_a_shown_control_or_sign_opens_exists(string name)
    {
        using var w = TestWorld.WithAppScenes();
        w.Prefs.SetInt("dbuserid", 7);
        w.Load(name).Step(3);
        if (w.SceneName != name) return;
        // A control whose scene is not built yet is hidden rather than left to lead nowhere.
        var missing = Destinations(Library.Find(name)!).Where(d => !Library.Contains(d.Scene) && Shown(w, d.Object))
            .Select(d => $"{d.Where} opens \"{d.Scene}\", which no scene file defines").ToList();
        Assert.True(missing.Count == 0, string.Join("\n", missing));
    }

    private static bool Shown(TestWorld w, string objectName) =>
        w.Runtime.Scene!.Objects.Any(o => o.Name == objectName && o.ActiveInHierarchy);

    [Theory, MemberData(nameof(Scenes))]
    public void A_scene_never_leaves_a_person_without_a_control_and_a_screen_has_a_way_back(string name)
    {
        using var w = TestWorld.WithAppScenes();
        w.Prefs.SetInt("dbuserid", 7);
        w.Load(name).Step(3);
        if (w.SceneName != name || name == "loading") return; // it moves on by itself (a gate, the loading screen)
        var scene = w.Runtime.Scene!;
        if (scene.Mode == "2d")
        {
            var k = new KeyboardScreen(w);
            k.View.Layout(scene, KeyboardScreen.Width, KeyboardScreen.Height);
            var boxes = k.View.Boxes;
            Assert.True(boxes.Any(b => UiRules.TakesInput(b.Control) && UiRules.Interactable(b.Control)), $"{name} shows nothing to use");
            if (!Homes.Contains(name)) Assert.True(UiRules.BackButton(boxes) is not null, $"{name} has no way back");
        }
        else
        {
            var signs = scene.Objects.Count(o => o.ActiveInHierarchy && o.GetComponent<Collider>() is not null && o.Components.Any(c => c is IClickSelectable));
            Assert.True(signs > 0, $"{name} has no sign to look at");
        }
    }
}
