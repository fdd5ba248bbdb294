using Selvaren.App.Core;
using Selvaren.Engine;

namespace Selvaren.App.World;

/// <summary>
/// The world hub: shows exactly one area of the world scene and puts the camera rig at that area's
/// target, as the routing keys in the store say.
/// </summary>
public sealed partial class showhide3d : Component
{
    public Transform? MainCamera;

    public SceneObject? Main, TrainingLevel, terrain, films, hospital, phobia, chat, tip;
    public SceneObject? signs, level2signs;

    public SceneObject? smoking, alcohol;
    public SceneObject? welcome, xrayresults, stopgoctscan, CTresults;
    public SceneObject? alcoholintro, alcoholfollow, alcoholsolution, alcoholfinish;

    public Transform? targetMainSmall, targetTrainingPos;
    public Transform? targetPhobias1, targetPhobias2, targetPhobias3, targetSharks;
    public Transform? targethospital0, targethospital1, targethospital2, targethospital3, waitingtgt;
    public Transform? targetalcohol1, targetalcohol2, targetalcohol3, targetalcohol4;
    public Transform? chatTarget, targetfilm, targettip;

    /// <summary>The film controller; found in the scene by type when not set.</summary>
    public IFilmStarter? videoController { get; set; }

    // Working copies of the keys read at reset.
    public string nextscene = "";
    public string returntoscene = "";
    public string behaviour = "";
    public int stage;
    public int isLearning;
    public bool gotnextscene;

    public override void Start() => ResetScene();

    /// <summary>Re-reads the routing keys and shows the routed area.</summary>
    public void ResetScene()
    {
        var p = Prefs;
        isLearning = p.GetInt(PrefKeys.Int.SkipLearningScreen);
        returntoscene = p.GetString(PrefKeys.Text.ReturnToSceneRoute);
        stage = p.GetInt(PrefKeys.Int.Stage);
        behaviour = p.GetString(PrefKeys.Text.Behaviour);
        nextscene = p.GetString(PrefKeys.Text.NextScene);

        gotnextscene = nextscene.Length > 0;
        if (!gotnextscene) p.DeleteKey(PrefKeys.Text.NextScene);
        if (returntoscene.Length == 0) p.DeleteKey(PrefKeys.Text.ReturnToSceneRoute);
        if (p.HasKey(PrefKeys.Text.ReturnToSceneRoute) && !gotnextscene)
        {
            nextscene = returntoscene;
            p.WriteTogether(b => b.SetString(PrefKeys.Text.NextScene, returntoscene).DeleteKey(PrefKeys.Text.ReturnToSceneRoute));
        }
        goToNextScene();
    }

    public void goToNextScene()
    {
        if (nextscene != "film") LeaveFilm();
        switch (nextscene)
        {
            case "hospital": gotohospital(); break;
            case "phobia": gotophobias(); break;
            case "film": goToFilm(); break;
            case "tip": goToTip(); break;
            case "register":
            case "dashboard":
                Scenes.LoadScene(nextscene);
                Prefs.DeleteKey(PrefKeys.Text.NextScene);
                break;
            default: gotrainandstart(); break;
        }
    }

    /// <summary>Shows the chat area; bound to a control.</summary>
    public void goToChat()
    {
        LeaveFilm();
        Hide(Main, TrainingLevel, films, hospital, tip, phobia);
        Show(terrain, chat);
        PlaceCamera(chatTarget);
    }

    /// <summary>A hidden theatre would otherwise go on playing its film, sound included.</summary>
    private void LeaveFilm()
    {
        videoController ??= FindByType<IFilmStarter>(includeHidden: true);
        videoController?.StopFilm();
    }

    private void PlaceCamera(Transform? target)
    {
        MainCamera ??= Runtime.FindByTag("MainCamera")?.Transform;
        CameraPlacement.Place(MainCamera, target);
    }

    private static void Show(params SceneObject?[] objects)
    {
        foreach (var o in objects) o?.SetActive(true);
    }

    private static void Hide(params SceneObject?[] objects)
    {
        foreach (var o in objects) o?.SetActive(false);
    }
}
