using Selvaren.App.Core;
using Selvaren.App.World;
using Selvaren.Engine;

namespace Selvaren.App.Risk;

/// <summary>
/// A hospital sign that moves the storyline on to another stage without a film, so the film chosen
/// last (<c>VideoUrl</c>) is left as it was.
/// </summary>
public sealed class HospitalStageSign : GazeTarget
{
    public string behaviour = "alcohol";
    public int stage;

    public HospitalStageSign() : base(GazeDwell.Standard(3)) { }

    protected override void Act()
    {
        Prefs.WriteTogether(b => b.SetString(PrefKeys.Text.NextScene, "hospital").SetString(PrefKeys.Text.Behaviour, behaviour).SetInt(PrefKeys.Int.Stage, stage));
        FindByType<showhide3d>()?.ResetScene();
    }
}
