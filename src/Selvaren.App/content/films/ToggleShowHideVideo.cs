using System.Globalization;
using Selvaren.App.Core;
using Selvaren.App.Ledger;
using Selvaren.App.World;
using Selvaren.Engine;
using Selvaren.Platform;

namespace Selvaren.App.Content;

/// <summary>The balance gate of the film signs: only a balance above 50 lets the user in.</summary>
public static class FilmGate
{
    public const int Minimum = 50;

    public static bool LetsIn(int balance) => balance > Minimum;

    public const string NoFundsRegistered = "You have insufficient funds for this experience. You can earn more by answering some questions or else you can buy some (you will need to take off your headset)";
    public const string NoFundsUnregistered = "You have insufficient funds for this experience.  Register now to earn more (you will need to take off your headset)";
    public const string RunOutRegistered = "You have run out of P$. You can earn more by answering some questions or else you can buy some (you will need to take off your headset)";

    public static string Balance(string prefix, int balance) => prefix + Formats.Whole(balance);

    private const string HeadsetNote = " (you will need to take off your headset)";

    /// <summary>A refusal speaks of the headset only while it is on.</summary>
    public static string Refusal(string text, bool headsetOn) => headsetOn ? text : text.Replace(HeadsetNote, "", StringComparison.Ordinal);

    /// <summary>Names the film a film scene plays, with the scene its vote comes back to when one is given.</summary>
    public static void Play(IPreferences prefs, string videoUrl, string returnScene) => prefs.WriteTogether(b =>
    {
        b.SetString(PrefKeys.Text.VideoUrl, videoUrl);
        if (returnScene.Length > 0) b.SetString(PrefKeys.Text.ReturnToSceneFilm, returnScene);
    });

    /// <summary>Sets the film, the scene to go to and the way back, then lets the hub reload into it.</summary>
    public static void Leave(Component from, string nextScene, string videoUrl, int stage, string returnScene, string behaviour)
    {
        from.Prefs.WriteTogether(b => b.SetString(PrefKeys.Text.NextScene, nextScene).SetString(PrefKeys.Text.VideoUrl, videoUrl)
            .SetInt(PrefKeys.Int.Stage, stage).SetString(PrefKeys.Text.ReturnToSceneRoute, returnScene).SetString(PrefKeys.Text.Behaviour, behaviour));
        from.FindByType<showhide3d>()?.ResetScene();
    }
}

/// <summary>The hub's film signpost: into the theatre when the balance allows, else the way to earn or register.</summary>
public sealed class ToggleShowHideVideo : GazeTarget
{
    public string VideoUrlLink = "";
    public string returntoscene = "";
    public string behaviour = "";
    public int returnstage;
    public Label? noPluvos;
    public Label? registertext;
    public SceneObject? registerCanvas;

    public int balance;

    public ToggleShowHideVideo() : base(GazeDwell.Standard(3)) { }

    public override void Start() => balance = Prefs.GetInt(PrefKeys.Int.PluvosBalance);

    protected override void Act()
    {
        var p = Prefs;
        if (FilmGate.LetsIn(balance))
        {
            registerCanvas?.SetActive(false);
            FilmGate.Leave(this, "film", VideoUrlLink, returnstage, returntoscene, behaviour);
            return;
        }
        var registered = Registered.Is(p);
        if (noPluvos is not null)
            noPluvos.text = FilmGate.Balance("Pv:", balance) +
                            FilmGate.Refusal(registered ? FilmGate.NoFundsRegistered : FilmGate.NoFundsUnregistered, Platform.Xr.HeadsetOn);
        if (registertext is not null) registertext.text = registered ? "Earn Pluvos" : "Register";
        registerCanvas?.SetActive(true);
        p.WriteTogether(b => b.SetString(PrefKeys.Text.NextScene, registered ? "dashboard" : "register")
            .SetString(PrefKeys.Text.ReturnToSceneRoute, returntoscene).SetInt(PrefKeys.Int.Stage, returnstage));
    }
}
