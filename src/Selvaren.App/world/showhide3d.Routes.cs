using Selvaren.App.Core;
using Selvaren.Engine;

namespace Selvaren.App.World;

public sealed partial class showhide3d
{
    /// <summary>The main square (training done) or the training level.</summary>
    public void gotrainandstart()
    {
        if (level2signs is not null)
            foreach (var child in level2signs.Transform.Children) child.Object.SetActive(false);
        if (isLearning == 1)
        {
            Show(Main, signs, terrain);
            Hide(TrainingLevel, films, hospital, tip, phobia, chat);
            PlaceCamera(targetMainSmall);
        }
        else if (isLearning == 0)
        {
            Hide(Main);
            Show(TrainingLevel);
            Hide(films);
            Show(terrain);
            Hide(hospital, tip, phobia, chat, signs);
            PlaceCamera(targetTrainingPos);
            Prefs.DeleteKey(PrefKeys.Text.NextScene);
        }
    }

    public void gotophobias()
    {
        stage = Prefs.GetInt(PrefKeys.Int.Stage);
        Show(Main, terrain, phobia);
        Hide(TrainingLevel, films, hospital, tip, chat);
        if (behaviour == "heights")
        {
            var target = stage switch { 3 => targetPhobias3, 2 => targetPhobias2, 1 => targetPhobias1, _ => null };
            if (target is not null) PlaceCamera(target);
        }
        else if (behaviour == "sharks") PlaceCamera(targetSharks);
        Prefs.WriteTogether(b => b.DeleteKey(PrefKeys.Text.NextScene).DeleteKey(PrefKeys.Text.Behaviour));
    }

    private void goToFilm()
    {
        Show(films);
        Hide(Main, TrainingLevel, hospital, terrain, tip, phobia);
        PlaceCamera(targetfilm);
        Prefs.DeleteKey(PrefKeys.Text.NextScene);
        videoController ??= FindByType<IFilmStarter>(includeHidden: true);
        videoController?.RequestYoutubeStart();
    }

    /// <summary>
    /// The theatre as its sign opens it: the room with its choice of films, no film playing. The routed
    /// "film" plays the film a sign has just chosen; this is the way in without one.
    /// </summary>
    public void openTheatre()
    {
        LeaveFilm();
        Show(films);
        Hide(Main, TrainingLevel, hospital, terrain, tip, phobia, chat);
        PlaceCamera(targetfilm);
        Prefs.DeleteKey(PrefKeys.Text.NextScene);
    }

    private void goToTip()
    {
        Show(tip);
        Hide(Main, TrainingLevel, films, hospital, terrain, phobia, chat);
        Prefs.DeleteKey(PrefKeys.Text.NextScene);
        PlaceCamera(targettip);
    }
}
