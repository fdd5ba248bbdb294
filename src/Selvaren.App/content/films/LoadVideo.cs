using Selvaren.App.Core;
using Selvaren.App.Ledger;
using Selvaren.App.World;
using Selvaren.Engine;

namespace Selvaren.App.Content;

/// <summary>A sign that leaves for a film scene when the Pluvo balance allows.</summary>
public sealed class LoadVideo : GazeTarget
{
    public string VideoUrlLink = "";
    /// <summary>Where the vote after the film comes back to; empty leaves the way back as it is.</summary>
    public string returnScene = "";
    public Label? noPluvos;
    public Label? registertext;
    public SceneObject? registerCanvas;

    public string Scenename = "";
    public int balance;

    public LoadVideo() : base(GazeDwell.Standard(3)) { }

    public void MouseHoverChangeScene(string Scenename)
    {
        this.Scenename = Scenename;
        dwell.Enter();
    }

    protected override void Act()
    {
        // The ledger's balance, read when chosen: it is what every other screen shows.
        balance = PluvoAccount.StoredBalance(Prefs);
        if (!FilmGate.LetsIn(balance))
        {
            var registered = Registered.Is(Prefs);
            if (noPluvos is not null)
                noPluvos.text = FilmGate.Balance("P$:", balance) +
                                FilmGate.Refusal(registered ? FilmGate.RunOutRegistered : FilmGate.NoFundsUnregistered, Platform.Xr.HeadsetOn);
            if (registertext is not null) registertext.text = registered ? "Earn Pluvos" : "Register";
            registerCanvas?.SetActive(true);
            return;
        }
        if (VideoUrlLink.Length == 0) return;
        FilmGate.Play(Prefs, VideoUrlLink, returnScene);
        registerCanvas?.SetActive(false);
        Scenes.LoadScene(Scenename);
    }
}

/// <summary>A hospital sign that leaves for a film scene.</summary>
public sealed class LoadVideohospital : GazeTarget
{
    public string VideoUrlLink = "";
    /// <summary>Where the vote after the film comes back to; empty leaves the way back as it is.</summary>
    public string returnScene = "";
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
        FilmGate.Play(Prefs, VideoUrlLink, returnScene);
        Scenes.LoadScene(Scenename);
    }
}
