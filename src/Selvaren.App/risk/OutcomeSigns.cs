using Selvaren.App.Content;
using Selvaren.App.Core;
using Selvaren.App.World;
using Selvaren.Engine;

namespace Selvaren.App.Risk;

/// <summary>The outcome draw: the risk percentage times a random whole number, against the sign's bar.</summary>
public static class OutcomeDraw
{
    public static float Multiplier(float jcp, int r) => jcp / 100f * r;

    public static bool ChoosesBad(float jcp, int r, float bar) => Multiplier(jcp, r) >= bar;
}

/// <summary>Shared by both outcome signs: the number is drawn once per scene load.</summary>
public abstract class OutcomeSign : GazeTarget
{
    public string VideoUrlLinkGood = "", VideoUrlLinkBad = "", returnScene = "";
    /// <summary>Settings that name the good and the bad film (<c>filmLinks</c>); empty keeps the links above.</summary>
    public string goodFilm = "", badFilm = "";
    public float Jeopardy;
    public int randomInt;
    public float JCMultiplier;

    protected OutcomeSign() : base(GazeDwell.Standard(3)) { }

    protected abstract int HighestRandom { get; }
    protected abstract float Bar { get; }

    public override void Start()
    {
        VideoUrlLinkGood = FilmLinks.Pick(this, goodFilm, VideoUrlLinkGood);
        VideoUrlLinkBad = FilmLinks.Pick(this, badFilm, VideoUrlLinkBad);
        Jeopardy = Prefs.GetFloat(PrefKeys.Float.JCP);
        randomInt = Platform.Random.Range(5, HighestRandom + 1);
        JCMultiplier = OutcomeDraw.Multiplier(Jeopardy, randomInt);
    }

    /// <summary>
    /// The percentage is read again when the sign is chosen: the consultation's score may have arrived
    /// after the scene started. The random number stays as drawn, so a second look gives the same film.
    /// </summary>
    protected string ChosenLink
    {
        get
        {
            Jeopardy = Prefs.GetFloat(PrefKeys.Float.JCP);
            JCMultiplier = OutcomeDraw.Multiplier(Jeopardy, randomInt);
            return JCMultiplier >= Bar ? VideoUrlLinkBad : VideoUrlLinkGood;
        }
    }
}

/// <summary>The outcome sign that leaves for the 360-degree film scene.</summary>
public sealed class DynamicLoadVideo : OutcomeSign
{
    protected override int HighestRandom => 19;
    protected override float Bar => 5f;

    /// <summary>The scene name of the binding has no effect.</summary>
    public void MouseHoverChangeScene(string scene) => MouseHoverChangeScene();

    protected override void Act()
    {
        var link = ChosenLink;
        Prefs.WriteTogether(b => b.SetString(PrefKeys.Text.VideoUrl, link).SetString(PrefKeys.Text.NextScene, returnScene));
        Scenes.LoadScene("stream360");
    }
}

/// <summary>The outcome sign inside the hub: routes to the film section.</summary>
public sealed class DynamicLoadVideo1 : OutcomeSign
{
    public string nextScene = "", behaviour = "";
    public int stage;

    protected override int HighestRandom => 24;
    protected override float Bar => 4.5f;

    protected override void Act()
    {
        FilmGate.Leave(this, nextScene, ChosenLink, stage, returnScene, behaviour);
    }
}

/// <summary>The drinking-outcome sign: a film per chosen drinking category, or the guidelines stage.</summary>
public sealed class drinkoutcome : GazeTarget
{
    public string bingeFilmLink = "", chronicFilmLink = "", dependentFilmLink = "";
    /// <summary>Settings that name the three category films; empty keeps the links above.</summary>
    public string bingeFilm = "", chronicFilm = "", dependentFilm = "";
    /// <summary>Where the sign says which category is chosen; optional.</summary>
    public Label? chosen;

    public drinkoutcome() : base(GazeDwell.Standard(5)) { }

    public override void Start()
    {
        bingeFilmLink = FilmLinks.Pick(this, bingeFilm, bingeFilmLink);
        chronicFilmLink = FilmLinks.Pick(this, chronicFilm, chronicFilmLink);
        dependentFilmLink = FilmLinks.Pick(this, dependentFilm, dependentFilmLink);
        ShowChosen(Prefs.GetString(PrefKeys.Text.SetCat));
    }

    public void setCategory(string category)
    {
        Prefs.SetString(PrefKeys.Text.SetCat, category);
        ShowChosen(category);
    }

    private void ShowChosen(string category)
    {
        if (chosen is not null && category.Length > 0) chosen.text = $"You chose: {category}. Look here for 5 seconds";
    }

    /// <summary>The category buttons' binding passes a scene name that has no effect.</summary>
    public void MouseHoverChangeScene(string scene) => MouseHoverChangeScene();

    protected override void Act() => setFilm();

    public void setFilm()
    {
        var category = Prefs.GetString(PrefKeys.Text.SetCat);
        var link = category switch { "binge" => bingeFilmLink, "chronic" => chronicFilmLink, "dependent" => dependentFilmLink, _ => null };
        Prefs.WriteTogether(b =>
        {
            b.SetInt(PrefKeys.Int.Stage, 3).SetString(PrefKeys.Text.Behaviour, "alcohol");
            if (link is not null) b.SetString(PrefKeys.Text.VideoUrl, link);
            if (category == "guidelines") b.SetString(PrefKeys.Text.NextScene, "hospital");
            else b.SetString(PrefKeys.Text.ReturnToSceneRoute, "hospital").SetString(PrefKeys.Text.NextScene, "film");
        });
        FindByType<showhide3d>()?.ResetScene();
    }
}
