/*
 * Takes the user from a gazed-at sign to a film by one of two routes. ToggleShowHideVideo and
 * ToggleShowHideVideohospital go through FilmGate.Leave, which stores the film, the next scene and
 * the way back and then asks the hub to reset; the other signs store what they have and load the
 * scene themselves. The preferences carry the choice to the next scene, so they are written before
 * any reset or load. Signs with a MouseHoverChangeScene method take their scene name there and
 * enter the dwell, and Act does the leaving. ToggleShowHideVideo and LoadVideo first ask FilmGate
 * about a balance, each from its own preference key.
 */
using System.Globalization;
using Selvaren.App.Core;
using Selvaren.App.Ledger;
using Selvaren.App.World;
using Selvaren.Engine;

namespace Selvaren.App.Content;

/// <summary>The balance gate of the film signs: only a balance above 50 lets the user in.</summary>
public static class FilmGate
{
    /// <summary>
    /// The bound itself is refused: a balance of 50 stays out and 51 gets in.
    /// </summary>
    public const int Minimum = 50;

    public static bool LetsIn(int balance) => balance > Minimum;

    public const string NoFundsRegistered = "You have insufficient funds for this experience. You can earn more by answering some questions or else you can buy some (you will need to take off your headset)";
    public const string NoFundsUnregistered = "You have insufficient funds for this experience.  Register now to earn more (you will need to take off your headset)";
    public const string RunOutRegistered = "You have run out of P$. You can earn more by answering some questions or else you can buy some (you will need to take off your headset)";

    public static string Balance(string prefix, int balance) => prefix + balance.ToString(CultureInfo.InvariantCulture);

    /// <summary>Sets the film, the scene to go to and the way back, then lets the hub reload into it.</summary>
    public static void Leave(Component from, string nextScene, string videoUrl, int stage, string returnScene, string behaviour)
    {
        // All five values are written as one batch and before the reset, because the hub takes its
        // next scene and film from the store. Empty arguments are written too and replace what was
        // there.
        from.Prefs.WriteTogether(b => b.SetString(PrefKeys.Text.NextScene, nextScene).SetString(PrefKeys.Text.VideoUrl, videoUrl)
            .SetInt(PrefKeys.Int.Stage, stage).SetString(PrefKeys.Text.ReturnToSceneRoute, returnScene).SetString(PrefKeys.Text.Behaviour, behaviour));
        // Without a showhide3d in the scene the values stay stored and no scene change starts
        // here.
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

    /// <summary>
    /// Read from the preferences in Start and not again in Act, so a balance that changes while the
    /// scene runs does not reach this sign by itself.
    /// </summary>
    public int balance;

    public ToggleShowHideVideo() : base(GazeDwell.Standard(3)) { }

    public override void Start() => balance = Prefs.GetInt(PrefKeys.Int.PluvosBalance);

    protected override void Act()
    {
        var p = Prefs;
        if (FilmGate.LetsIn(balance))
        {
            // The panel may still be open from an earlier refusal, so it is put away before
            // leaving.
            registerCanvas?.SetActive(false);
            FilmGate.Leave(this, "film", VideoUrlLink, returnstage, returntoscene, behaviour);
            return;
        }
        var registered = Registered.Is(p);
        if (noPluvos is not null)
            noPluvos.text = FilmGate.Balance("Pv:", balance) + (registered ? FilmGate.NoFundsRegistered : FilmGate.NoFundsUnregistered);
        if (registertext is not null) registertext.text = registered ? "Earn Pluvos" : "Register";
        registerCanvas?.SetActive(true);
        // A refusal only prepares the way on: no scene is loaded here, and the stored film link
        // and behaviour keep their earlier values. A registered user with a balance of 30 gets
        // "dashboard" as the next scene, an unregistered one "register".
        p.WriteTogether(b => b.SetString(PrefKeys.Text.NextScene, registered ? "dashboard" : "register")
            .SetString(PrefKeys.Text.ReturnToSceneRoute, returntoscene).SetInt(PrefKeys.Int.Stage, returnstage));
    }
}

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
        // The parameter hides the field of the same name, so "this." is needed for Act to see the
        // scene.
        this.Scenename = Scenename;
        // Read afresh at each hover, so Act judges the balance as it stood when the gaze began.
        balance = Prefs.GetInt(PrefKeys.Int.PluvosP);
        dwell.Enter();
    }

    protected override void Act()
    {
        // The balance is judged before the link, so a sign with no film still shows the refusal
        // panel when the balance is 50 or less. Unlike ToggleShowHideVideo, this refusal writes
        // nothing to the preferences.
        if (!FilmGate.LetsIn(balance))
        {
            var registered = Registered.Is(Prefs);
            if (noPluvos is not null)
                noPluvos.text = FilmGate.Balance("P$:", balance) + (registered ? FilmGate.RunOutRegistered : FilmGate.NoFundsUnregistered);
            if (registertext is not null) registertext.text = registered ? "Earn Pluvos" : "Register";
            registerCanvas?.SetActive(true);
            return;
        }
        // With no link the sign does nothing, which keeps the film stored earlier from being
        // replaced by an empty one.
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
        // No balance is asked for here; a missing link is the only thing that stops this sign.
        if (VideoUrlLink.Length == 0) return;
        Prefs.SetString(PrefKeys.Text.VideoUrl, VideoUrlLink);
        Scenes.LoadScene(Scenename);
    }
}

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
        // The hospital stage is stored with or without a film, and the scene below is loaded in
        // both cases.
        Prefs.WriteTogether(b =>
        {
            b.SetInt(PrefKeys.Int.HospitalScene, hospitalScene);
            // Film and return scene change together or not at all: without a link both keep their
            // earlier values, even if returnScene is filled. The return key is the one the
            // registration screen reads for its returnscene field.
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
        // FilmGate.Leave does not check the balance itself, so this sign leaves whatever the
        // balance is; only an empty link holds it back.
        if (VideoUrlLink.Length == 0) return;
        FilmGate.Leave(this, nextscene, VideoUrlLink, stage, returnScene, behaviour);
    }
}
