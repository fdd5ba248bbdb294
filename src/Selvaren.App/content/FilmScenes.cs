using Selvaren.App.Core;
using Selvaren.App.World;
using Selvaren.Engine;

namespace Selvaren.App.Content;

/// <summary>Points the video player on its object at <c>VideoUrl</c> when its scene starts.</summary>
public sealed class GetVideolink : Component
{
    public override void Start()
    {
        var link = Prefs.GetString(PrefKeys.Text.VideoUrl);
        if (Object.GetComponent<LinkPlayer>() is { } linkPlayer) linkPlayer.Play(link);
        else if (Object.GetComponent<VideoPlayer>() is { } player)
        {
            player.url = link;
            player.Play();
        }
    }
}

/// <summary>The flat film scene's start control: the picture on the flat screen and the film, whose sound libvlc plays.</summary>
public sealed class Stream2d : Component
{
    public VideoPlayer? VideoPlayer;
    public VideoScreen? rawimage;
    /// <summary>The start control's panel, put away once the film runs; optional.</summary>
    public SceneObject? startPanel;

    public void PlayVideo2d()
    {
        if (rawimage is not null)
        {
            rawimage.player = VideoPlayer;
            rawimage.Object.SetActive(true);
        }
        startPanel?.SetActive(false);
        if (VideoPlayer is null) return;
        if (VideoPlayer.Object.GetComponent<LinkPlayer>() is { } link) link.Play(Prefs.GetString(PrefKeys.Text.VideoUrl));
        else VideoPlayer.Play();
    }
}

/// <summary>At the end of its player's film, loads the next scene.</summary>
public sealed class Endvideo_s : Component
{
    public VideoPlayer? VideoPlayer;
    public string SceneName = "";

    public override void Start() => VideoPlayer?.loopPointReached.Add(EndReached);

    private void EndReached()
    {
        if (IsDestroyed) return;
        // The orientation goes back to automatic rotation; a desktop window has no orientation to set.
        Scenes.LoadScene(FindByType<FilmReturn>()?.Route(SceneName) ?? SceneName);
    }
}

/// <summary>
/// Where a film scene goes back to when the film was started from a list: taken from the store as the
/// scene starts and forgotten there at once, so a film started anywhere else goes its own way on.
/// </summary>
public sealed class FilmReturn : Component
{
    public const string BackToFavourites = "Back to my favourites";

    /// <summary>The back sign's title, renamed for the screen it goes back to; optional.</summary>
    public Label? backTitle;

    public string ComesBackTo { get; private set; } = "";

    public override void Awake()
    {
        ComesBackTo = Prefs.GetString(PrefKeys.Text.FilmComesBackTo);
        if (Prefs.HasKey(PrefKeys.Text.FilmComesBackTo)) Prefs.DeleteKey(PrefKeys.Text.FilmComesBackTo);
        if (ComesBackTo == "favourites" && backTitle is not null) backTitle.text = BackToFavourites;
    }

    public string Route(string ownWayOn) => ComesBackTo.Length > 0 && Runtime.Library.Contains(ComesBackTo) ? ComesBackTo : ownWayOn;
}

/// <summary>A film scene's back sign: to the list the film came from, else to the scene its binding names.</summary>
public sealed class FilmBackSign : GazeTarget
{
    private string scene = "";

    public FilmBackSign() : base(GazeDwell.Standard(3)) { }

    public void MouseHoverChangeScene(string Scenename)
    {
        scene = Scenename;
        dwell.Enter();
    }

    protected override void Act() => Scenes.LoadScene(FindByType<FilmReturn>()?.Route(scene) ?? scene);
}
