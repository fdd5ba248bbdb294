using Selvaren.Engine;

namespace Selvaren.App.World;

/// <summary>Control handler: loads the scene named by the binding.</summary>
public sealed class basicscenechange : Component
{
    public void ChangeSceneNow(string Switchscene) => Scenes.LoadScene(Switchscene);
}

/// <summary>Control handler: loads the scene named by the binding.</summary>
public sealed class Scenecontroller : Component
{
    public void ChangeScene(string scenename) => Scenes.LoadScene(scenename);
}

/// <summary>Control handler into the world; the switch-to-VR screen is skipped unless the user asked for it.</summary>
public sealed class Changescene2d : Component
{
    public string Switchscene = "";
    private int switchToVr;

    public void ChangeSceneNow()
    {
        if (Prefs.HasKey("SwitchtoVR")) switchToVr = Prefs.GetInt("SwitchtoVR");
        var scene = Switchscene == "switchtovr" && switchToVr == 0 ? "everything" : Switchscene;
        Scenes.LoadScene(scene);
    }
}
