using Selvaren.App.Core;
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
        Scenes.LoadScene(SceneName);
    }
}
