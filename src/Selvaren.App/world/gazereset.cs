using Selvaren.App.Core;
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

    /// <summary>
    /// The first set flag decides; with none set nothing is written. The keys of a route go in together.
    /// Heights starts at its stage 1: the hub places the camera only for stages 1 to 3.
    /// </summary>
    private void WriteRoute() => Prefs.WriteTogether(p =>
    {
        // The square was asked for: a way back into the hospital kept from earlier no longer applies.
        if (main) p.SetInt(PrefKeys.Int.SkipLearningScreen, 1).DeleteKey(PrefKeys.Text.NextScene).DeleteKey(PrefKeys.Text.Behaviour)
            .DeleteKey(PrefKeys.Text.ReturnToSceneRoute);
        else if (training) p.SetInt(PrefKeys.Int.SkipLearningScreen, 0).DeleteKey(PrefKeys.Text.NextScene);
        else if (smoking) Hospital(p, "smoking", SmokingVisit.StageReached(Prefs));
        else if (alcohol) Hospital(p, "alcohol", 0).DeleteKey(PrefKeys.Text.SetCat);
        else if (sharks) p.SetString(PrefKeys.Text.NextScene, "phobia").SetString(PrefKeys.Text.Behaviour, "sharks");
        else if (heights) p.SetString(PrefKeys.Text.NextScene, "phobia").SetString(PrefKeys.Text.Behaviour, "heights").SetInt(PrefKeys.Int.Stage, 1);
    });

    private static PreferenceBatch Hospital(PreferenceBatch p, string behaviour, int stage) =>
        p.SetString(PrefKeys.Text.NextScene, "hospital").SetString(PrefKeys.Text.Behaviour, behaviour).SetInt(PrefKeys.Int.Stage, stage);
}
