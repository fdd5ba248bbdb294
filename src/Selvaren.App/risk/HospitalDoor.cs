using Selvaren.App.Core;
using Selvaren.App.World;
using Selvaren.Engine;

namespace Selvaren.App.Risk;

/// <summary>The sign at the health-check door: what the user must do before going in.</summary>
public sealed class SetPanelHealthCheck : Component
{
    public const string Unlocked = "You have unlocked this area of the World of Selvaren. Congratulations";
    public const string ConsultFirst = "You will need to take off your headset to complete a basic consultation before you go for your health check. You will be asked 6 questions then you can enter";
    public const string RegisterFirst = "You will first need to take off your headset to register, then complete a basic consultation before you go for your health check";
    public const string ConsultFirstOnScreen = "You will need to complete a basic consultation before you go for your health check. You will be asked 6 questions then you can enter";
    public const string RegisterFirstOnScreen = "You will first need to register, then complete a basic consultation before you go for your health check";

    private static readonly Rgba Unlockedgreen = new(102, 187, 106);

    public Label? TextStopgo;
    private bool? shownForHeadset;

    public override void Start()
    {
        if (TextStopgo is null) return;
        if (Prefs.GetInt(PrefKeys.Int.HabitsDone) == 1)
        {
            TextStopgo.text = Unlocked;
            TextStopgo.color = Unlockedgreen;
            return;
        }
        Prefs.SetInt(PrefKeys.Int.HabitsDone, 0);
        // The board is dark whatever it says, so both texts are light.
        TextStopgo.color = Rgba.White;
        ShowWhatComesFirst();
    }

    // The headset goes on and off while the board is in view, so its advice follows.
    public override void Update(float deltaTime)
    {
        if (shownForHeadset is { } shown && shown != Platform.Xr.HeadsetOn) ShowWhatComesFirst();
    }

    private void ShowWhatComesFirst()
    {
        if (TextStopgo is null) return;
        var headset = Platform.Xr.HeadsetOn;
        shownForHeadset = headset;
        TextStopgo.text = Registered.Is(Prefs)
            ? headset ? ConsultFirst : ConsultFirstOnScreen
            : headset ? RegisterFirst : RegisterFirstOnScreen;
    }
}

/// <summary>The health-check door: in to the hospital, or first to the consultation (or registration).</summary>
public sealed class ChangeSceneHealthCheck : GazeTarget
{
    public string Behaviour = "smoking";
    public int stage;
    public bool formNeeded;

    public ChangeSceneHealthCheck() : base(GazeDwell.Standard(3)) { }

    public override void Start() => formNeeded = !(Behaviour == "alcohol" || Prefs.GetInt(PrefKeys.Int.HabitsDone) == 1);

    protected override void Act()
    {
        if (formNeeded)
        {
            Prefs.WriteTogether(b => b.SetString(PrefKeys.Text.Behaviour, Behaviour)
                .SetString(PrefKeys.Text.ReturnToSceneRoute, "hospital").SetInt(PrefKeys.Int.Stage, stage));
            Scenes.LoadScene(Registered.Is(Prefs) ? "habitsdb" : "Register");
            return;
        }
        // The square's hospital sign starts the visit at stage 0, so the door moves it on to its own stage
        // whenever the visit is not yet that far; a later stage is kept.
        var moveOn = Behaviour == "smoking" && (!Prefs.HasKey(PrefKeys.Int.Stage) || Prefs.GetInt(PrefKeys.Int.Stage) < stage);
        Prefs.WriteTogether(b =>
        {
            b.SetString(PrefKeys.Text.Behaviour, Behaviour).SetString(PrefKeys.Text.NextScene, "hospital");
            if (moveOn) b.SetInt(PrefKeys.Int.Stage, stage);
        });
        FindByType<showhide3d>()?.ResetScene();
    }
}

/// <summary>The return from a questionnaire; an unfinished smoking consultation cancels the hospital visit.</summary>
public sealed class ChangesceneInc : Component
{
    public void ChangeSceneNow(string Switchscene)
    {
        var p = Prefs;
        if (p.GetInt(PrefKeys.Int.HabitsDone) == 0 && p.GetString(PrefKeys.Text.ReturnToSceneRoute) == "hospital" && p.GetString(PrefKeys.Text.Behaviour) == "smoking")
            Scenes.LoadScene("cancelhospital");
        else if (Switchscene == "switchtovr")
            Scenes.LoadScene(!p.HasKey(PrefKeys.Int.SwitchtoVR) || p.GetInt(PrefKeys.Int.SwitchtoVR) != 0 ? "switchtovr" : "everything");
        else Scenes.LoadScene(Switchscene);
    }
}

/// <summary>Forgets the hospital visit.</summary>
public sealed class cancelhospital : Component
{
    public void deleteHospital()
    {
        Prefs.WriteTogether(b => b.DeleteKey(PrefKeys.Text.ReturnToSceneRoute).DeleteKey(PrefKeys.Int.Stage).DeleteKey(PrefKeys.Text.Behaviour));
    }
}

/// <summary>Restarts the alcohol storyline at its first stage.</summary>
public sealed class resethosp : GazeTarget
{
    public resethosp() : base(GazeDwell.Standard(3)) { }

    protected override void Act()
    {
        Prefs.WriteTogether(b => b.SetInt(PrefKeys.Int.Stage, 0).SetString(PrefKeys.Text.NextScene, "hospital")
            .SetString(PrefKeys.Text.Behaviour, "alcohol").DeleteKey(PrefKeys.Text.SetCat));
        FindByType<showhide3d>()?.ResetScene();
    }
}
