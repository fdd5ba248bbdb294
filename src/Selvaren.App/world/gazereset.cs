namespace Selvaren.App.World;

/// <summary>Destination sign: writes the routing keys of its flag, then has the hub show the route.</summary>
public sealed class gazereset : GazeTarget
{
    public bool main;
    public bool training;
    public bool smoking;
    public bool alcohol;
    public bool sharks;
    public bool heights;

    public gazereset() : base(GazeDwell.Standard(5)) { }

    protected override void Act()
    {
        WriteRoute();
        FindByType<showhide3d>()?.ResetScene();
    }

    /// <summary>The first set flag decides; with none set nothing is written.</summary>
    private void WriteRoute()
    {
        var p = Prefs;
        if (main)
        {
            p.SetInt("SkipLearningScreenInt", 1);
            p.DeleteKey("nextscene");
            p.DeleteKey("behaviour");
        }
        else if (training)
        {
            p.SetInt("SkipLearningScreenInt", 0);
            p.DeleteKey("nextscene");
        }
        else if (smoking) Hospital("smoking");
        else if (alcohol)
        {
            Hospital("alcohol");
            p.DeleteKey("setCat");
        }
        else if (sharks)
        {
            p.SetString("nextscene", "phobia");
            p.SetString("behaviour", "sharks");
        }
        else if (heights)
        {
            p.SetString("nextscene", "phobia");
            p.SetString("behaviour", "heights");
            p.SetInt("stage", 0);
        }
    }

    private void Hospital(string behaviour)
    {
        Prefs.SetString("nextscene", "hospital");
        Prefs.SetString("behaviour", behaviour);
        Prefs.SetInt("stage", 0);
    }
}
