using Selvaren.App.Core;

namespace Selvaren.App.World;

/// <summary>Loads the scene its own binding names, so one class serves many signs.</summary>
public sealed class changeScene : GazeTarget
{
    public string Scenename = "";

    public changeScene() : base(GazeDwell.Standard(3)) { }

    public void MouseHoverChangeScene(string Scenename)
    {
        this.Scenename = Scenename;
        dwell.Enter();
    }

    protected override void Act() => Scenes.LoadScene(Scenename);
}

/// <summary>Sign to the other landscape; also the profile's eyesight and training handlers.</summary>
public sealed class reloadscene : GazeTarget
{
    public bool smallsigns;
    public bool skiptraininglevel;

    public reloadscene() : base(GazeDwell.Standard(3)) { }

    protected override void Act() => Scenes.LoadScene("otherlandscape");

    public void changeSignSetting() => Prefs.SetInt(PrefKeys.Int.EyesGood, smallsigns ? 1 : 0);

    public void changetraining() => Prefs.SetInt(PrefKeys.Int.SkipLearningScreen, skiptraininglevel ? 1 : 0);
}

/// <summary>Marks the training as done: the main square becomes the default destination.</summary>
public sealed class toggletraining : GazeTarget
{
    public toggletraining() : base(GazeDwell.Standard(3)) { }

    protected override void Act()
    {
        Prefs.SetInt(PrefKeys.Int.SkipLearningScreen, 1);
        // The sign itself does not change, so nothing else tells the person the look counted.
        Runtime.Status.Confirm(Confirmations.TrainingDone);
    }
}

/// <summary>
/// The headset-problem sign. Where the app failed to bring the headset view back, it raises the VR-problem flag
/// and takes the person to the dashboard's panel, which apologises; otherwise it shows how to work the headset.
/// </summary>
public sealed class setErrorFlag : GazeTarget
{
    public const string Help = "Headset view not right? F2 puts it on or takes it off, R turns the view to the front again, "
        + "and Escape takes it off. With a phone, take it out of the headset and put it back in.";

    /// <summary>The board that shows <see cref="Help"/> in its label, hidden until the sign is chosen; optional.</summary>
    public Engine.SceneObject? helpBoard;
    public Engine.Label? help;

    public setErrorFlag() : base(GazeDwell.Standard(2.8)) { }

    protected override void Act()
    {
        if (HeadsetReturn.TakeFailure())
        {
            globalvariables.Instance.g_VRMessage = 1;
            Scenes.LoadScene("dashboard");
            return;
        }
        if (help is not null) help.text = Help;
        helpBoard?.SetActive(true);
    }
}

/// <summary>Profile handler: records whether the user chose the small signs, and shows the choice kept.</summary>
public sealed class eyetest : Engine.Component
{
    public string goodeyes = "";
    /// <summary>The toggle of this choice; on when the stored choice is this one.</summary>
    public Engine.Toggle? choice;

    private int Value => goodeyes == "1" ? 1 : 0;

    public override void Start()
    {
        if (choice is not null) choice.isOn = Prefs.HasKey(PrefKeys.Int.EyesGood) && Prefs.GetInt(PrefKeys.Int.EyesGood) == Value;
    }

    public void seteyesight() => Prefs.SetInt(PrefKeys.Int.EyesGood, Value);

    public void onChangeEyesight(bool on)
    {
        if (on) seteyesight();
    }
}
