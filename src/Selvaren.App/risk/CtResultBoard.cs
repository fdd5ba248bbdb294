using Selvaren.App.Content;
using Selvaren.App.Core;
using Selvaren.Engine;

namespace Selvaren.App.Risk;

/// <summary>
/// The CT results board: what the scan found. The first result film played is the person's result, kept under
/// <see cref="PrefKeys.Text.CtResult"/>, so watching the other path afterwards does not change it.
/// </summary>
public sealed class CtResultBoard : Component
{
    public const string Good = setCTdate.Relieved;
    public const string Bad = "The scan shows a shadow on your lung. The doctor will talk you through what happens next, and stopping smoking now still helps. If you want to see how it may have turned out, with a little more luck, choose to 'See a different path'";
    public const string NotSeen = "Look at 'Watch your results in 360' to see your CT scan results.";

    public Label? text;
    /// <summary>The setting names of the good and the bad result film.</summary>
    public string goodFilm = "", badFilm = "";

    private string goodLink = "", badLink = "";

    public override void Start()
    {
        goodLink = FilmLinks.Pick(this, goodFilm, "");
        badLink = FilmLinks.Pick(this, badFilm, "");
    }

    public override void Update(float deltaTime)
    {
        var result = Prefs.GetString(PrefKeys.Text.CtResult);
        if (result.Length == 0 && Prefs.GetString(PrefKeys.Text.VideoUrl) is var seen && (seen == goodLink || seen == badLink) && seen.Length > 0)
        {
            result = seen;
            Prefs.SetString(PrefKeys.Text.CtResult, result);
        }
        if (text is not null) text.text = result.Length > 0 && result == goodLink ? Good : result.Length > 0 && result == badLink ? Bad : NotSeen;
    }
}
