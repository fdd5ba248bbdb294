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

    public string LastLink { get; private set; } = "";
    public bool Unavailable { get; private set; }

    private VideoPlayer? Player => Object.GetComponent<VideoPlayer>();

    public override void Start()
    {
        if (LastLink.Length == 0) ShowMessage(false);
    }

    public void Play(string link)
    {
        LastLink = link;
        var player = Player;
        var file = FilmCatalogue.Shipped(Platform.Log).Resolve(link, out var why);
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
