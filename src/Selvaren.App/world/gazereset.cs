using Selvaren.Platform;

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

    /// <summary>The first set flag decides; with none set nothing is written. The keys of a route go in together.</summary>
    private void WriteRoute() => Prefs.WriteTogether(p =>
    {
        if (main) p.SetInt("SkipLearningScreenInt", 1).DeleteKey("nextscene").DeleteKey("behaviour");
        else if (training) p.SetInt("SkipLearningScreenInt", 0).DeleteKey("nextscene");
        else if (smoking) Hospital(p, "smoking", SmokingVisit.StageReached(Prefs));
        else if (alcohol) Hospital(p, "alcohol", 0).DeleteKey("setCat");
        else if (sharks) p.SetString("nextscene", "phobia").SetString("behaviour", "sharks");
        else if (heights) p.SetString("nextscene", "phobia").SetString("behaviour", "heights").SetInt("stage", 0);
    });

    private static PreferenceBatch Hospital(PreferenceBatch p, string behaviour, int stage) =>
        p.SetString("nextscene", "hospital").SetString("behaviour", behaviour).SetInt("stage", stage);
}
