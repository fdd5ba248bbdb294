using Selvaren.App.Content;
using Selvaren.App.Core;
using Selvaren.App.World;
using Selvaren.Engine;

namespace Selvaren.App.Risk;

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
