using Selvaren.Engine;

namespace Selvaren.App.Content;

/// <summary>
/// Turns a film link into a playable file through the film catalogue and plays it on the video
/// player of its object. A link it cannot play puts "This film is not available" on the screen.
/// </summary>
public sealed class LinkPlayer : Component
{
    public const string NotAvailable = "This film is not available";

    /// <summary>The label over the screen that says a film cannot be shown; optional.</summary>
    public Label? message;
    /// <summary>Shown with the message, hidden while a film plays; optional.</summary>
    public SceneObject? messagePanel;
    /// <summary>Shown for a flat film and hidden for a 360-degree one (the screen and its room); optional.</summary>
    public SceneObject? flatView;
    /// <summary>The sphere round the viewer, shown only for a 360-degree film; optional.</summary>
    public SceneObject? sphereView;
    /// <summary>Shown while no film plays (the choice of films); optional.</summary>
    public SceneObject? idleView;

    public string LastLink { get; private set; } = "";
    public bool Unavailable { get; private set; }

    private VideoPlayer? Player => Object.GetComponent<VideoPlayer>();

    public override void Start()
    {
        if (LastLink.Length == 0) ShowIdle();
    }

    /// <summary>No film: the room, not the sphere, with the choice of films and no message.</summary>
    public void ShowIdle()
    {
        LastLink = "";
        ShowView(false);
        ShowMessage(false);
        idleView?.SetActive(true);
    }

    public void Play(string link)
    {
        LastLink = link;
        idleView?.SetActive(false);
        var player = Player;
        var catalogue = FilmCatalogue.Shipped(Platform.Log);
        var file = catalogue.Resolve(link, out var why);
        ShowView(catalogue.IsSurround(link));
        if (player is null || file is null)
        {
            Log($"Film '{link}' not played: {(player is null ? "no video player on " + Object.Name : why)}.");
            player?.Stop();
            ShowMessage(true);
            return;
        }
        ShowMessage(false);
        player.url = file;
        player.Play();
    }

    private void ShowView(bool surround)
    {
        flatView?.SetActive(!surround);
        sphereView?.SetActive(surround);
    }

    public override void Update(float deltaTime)
    {
        // A file the decoder refuses is as unavailable as an unknown link.
        if (!Unavailable && Player is { HasPlayer: true, error: not null }) ShowMessage(true);
    }

    private void ShowMessage(bool show)
    {
        Unavailable = show;
        messagePanel?.SetActive(show);
        if (message is null) return;
        message.text = show ? NotAvailable : "";
    }
}
