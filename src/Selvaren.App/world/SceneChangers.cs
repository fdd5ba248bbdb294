using Selvaren.App.Core;
using Selvaren.Engine;

namespace Selvaren.App.World;

/// <summary>Control handler: loads the scene named by the binding.</summary>
public sealed class basicscenechange : Component
{
    public void ChangeSceneNow(string Switchscene) => Scenes.LoadScene(Switchscene);
}

/// <summary>
/// Control handler: loads the scene named by the binding. A control of its scene that would open a
/// scene no file defines yet is hidden, so nobody presses a button that leads nowhere.
/// </summary>
public sealed class Scenecontroller : Component
{
    public void ChangeScene(string scenename) => Scenes.LoadScene(scenename);

    public override void Awake()
    {
        if (Object.Scene?.Definition is not { } definition) return;
        foreach (var (objectName, scene) in Destinations(definition.Roots))
        {
            if (Runtime.Library.Contains(scene) || Object.Scene.Objects.FirstOrDefault(o => o.Name == objectName) is not { } control) continue;
            control.SetActive(false);
            Log($"{objectName} hidden: the scene \"{scene}\" it opens does not exist yet.");
        }
    }

    private static IEnumerable<(string Object, string Scene)> Destinations(IEnumerable<ObjectDefinition> objects)
    {
        foreach (var o in objects)
        {
            foreach (var b in o.Bindings)
                if (b.ComponentName == nameof(Scenecontroller) && b.Operation == nameof(ChangeScene) && b.Argument is { } arg)
                    yield return (o.Name, arg.Value);
            foreach (var inner in Destinations(o.Children)) yield return inner;
        }
    }
}

/// <summary>Control handler into the world; the switch-to-VR screen is skipped unless the user asked for it.</summary>
public sealed class Changescene2d : Component
{
    public string Switchscene = "";
    private int switchToVr;

    public void ChangeSceneNow()
    {
        if (Prefs.HasKey(PrefKeys.Int.SwitchtoVR)) switchToVr = Prefs.GetInt(PrefKeys.Int.SwitchtoVR);
        var scene = Switchscene == "switchtovr" && switchToVr == 0 ? "everything" : Switchscene;
        Scenes.LoadScene(scene);
    }
}
