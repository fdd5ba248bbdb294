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

/// <summary>Raises the VR-problem flag that the dashboard's problem panel reads.</summary>
public sealed class setErrorFlag : GazeTarget
{
    public setErrorFlag() : base(GazeDwell.Standard(2.8)) { }

    /// <summary>The answer is the dashboard's headset-problem panel, so the person is taken there to read it.</summary>
    protected override void Act()
    {
        globalvariables.Instance.g_VRMessage = 1;
        Scenes.LoadScene("dashboard");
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
