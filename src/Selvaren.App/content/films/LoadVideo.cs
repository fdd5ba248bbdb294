using Selvaren.App.Core;
using Selvaren.App.Ledger;
using Selvaren.App.World;
using Selvaren.Engine;

namespace Selvaren.App.Content;

/// <summary>A sign that leaves for a film scene, gated on the older balance <c>pluvosP</c>.</summary>
public sealed class LoadVideo : GazeTarget
{
    public string VideoUrlLink = "";
    public Label? noPluvos;
    public Label? registertext;
    public SceneObject? registerCanvas;

    public string Scenename = "";
    public int balance;

    public LoadVideo() : base(GazeDwell.Standard(3)) { }

    public void MouseHoverChangeScene(string Scenename)
    {
        this.Scenename = Scenename;
        balance = Prefs.GetInt(PrefKeys.Int.PluvosP);
        dwell.Enter();
    }

    protected override void Act()
    {
        if (!FilmGate.LetsIn(balance))
        {
            var registered = Registered.Is(Prefs);
            if (noPluvos is not null)
                noPluvos.text = FilmGate.Balance("P$:", balance) + (registered ? FilmGate.RunOutRegistered : FilmGate.NoFundsUnregistered);
            if (registertext is not null) registertext.text = registered ? "Earn Pluvos" : "Register";
            registerCanvas?.SetActive(true);
            return;
        }
        if (VideoUrlLink.Length == 0) return;
        Prefs.SetString(PrefKeys.Text.VideoUrl, VideoUrlLink);
        registerCanvas?.SetActive(false);
        Scenes.LoadScene(Scenename);
    }
}

/// <summary>A hospital sign that leaves for a film scene.</summary>
public sealed class LoadVideohospital : GazeTarget
{
    public string VideoUrlLink = "";
    public string Scenename = "";

    public LoadVideohospital() : base(GazeDwell.Standard(3)) { }

    public void MouseHoverChangeScene(string Scenename)
    {
        this.Scenename = Scenename;
        dwell.Enter();
    }

    protected override void Act()
    {
        if (VideoUrlLink.Length == 0) return;
        Prefs.SetString(PrefKeys.Text.VideoUrl, VideoUrlLink);
        Scenes.LoadScene(Scenename);
    }
}
