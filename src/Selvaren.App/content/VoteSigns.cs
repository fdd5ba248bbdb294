using Selvaren.App.Core;
using Selvaren.App.World;
using Selvaren.Engine;

namespace Selvaren.App.Content;

/// <summary>The hub's vote sign: to the vote section.</summary>
public sealed class ToggleShowVote : GazeTarget
{
    public ToggleShowVote() : base(GazeDwell.Standard(3)) { }

    protected override void Act()
    {
        Prefs.SetString(PrefKeys.Text.NextScene, "tip");
        FindByType<showhide3d>()?.ResetScene();
    }
}

/// <summary>The exit sign of a vote scene; with <see cref="getfromPP"/> its scene comes from <c>nextscene</c>.</summary>
public sealed class changeScenevote : GazeTarget
{
    public string Switchscenename = "";
    public bool getfromPP;

    public changeScenevote() : base(GazeDwell.Standard(3)) { }

    public override void Start()
    {
        if (getfromPP) Switchscenename = Prefs.GetString(PrefKeys.Text.NextScene);
    }

    protected override void Act()
    {
        Scenes.LoadScene(Switchscenename);
        if (getfromPP) Prefs.DeleteKey(PrefKeys.Text.NextScene);
    }
}
