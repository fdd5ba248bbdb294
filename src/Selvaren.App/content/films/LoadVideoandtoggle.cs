using Selvaren.App.Core;
using Selvaren.App.World;

namespace Selvaren.App.Content;

/// <summary>Leaves for a scene with a hospital stage; with a link, also names the film and the older return scene.</summary>
public sealed class LoadVideoandtoggle : GazeTarget
{
    public string VideoUrlLink = "";
    public int hospitalScene;
    public string returnScene = "";
    public string Scenename = "";

    public LoadVideoandtoggle() : base(GazeDwell.Standard(3)) { }

    public void MouseHoverChangeScene(string Scenename)
    {
        this.Scenename = Scenename;
        dwell.Enter();
    }

    protected override void Act()
    {
        Prefs.WriteTogether(b =>
        {
            b.SetInt(PrefKeys.Int.HospitalScene, hospitalScene);
            if (VideoUrlLink.Length > 0) b.SetString(PrefKeys.Text.VideoUrl, VideoUrlLink).SetString(PrefKeys.Text.ReturnToSceneFilm, returnScene);
        });
        Scenes.LoadScene(Scenename);
    }
}

/// <summary>A hospital sign that routes through the hub's film section.</summary>
public sealed class ToggleShowHideVideohospital : GazeTarget
{
    public string VideoUrlLink = "";
    public int stage;
    public string nextscene = "";
    public string returnScene = "";
    public string behaviour = "";

    public ToggleShowHideVideohospital() : base(GazeDwell.Standard(3)) { }

    protected override void Act()
    {
        if (VideoUrlLink.Length == 0) return;
        FilmGate.Leave(this, nextscene, VideoUrlLink, stage, returnScene, behaviour);
    }
}
