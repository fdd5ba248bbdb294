using Selvaren.App.Core;
using Selvaren.App.World;
using Selvaren.Engine;

namespace Selvaren.App.Risk;

/// <summary>
/// Stands in for the film player in the film section: shows which film was chosen, by its name in the
/// film settings or, failing that, by the last part of its link.
/// </summary>
public sealed class ChosenFilmTitle : Component, IFilmStarter
{
    public Label? title;

    public void RequestYoutubeStart()
    {
        if (title is null) return;
        var link = Prefs.GetString("VideoUrl");
        title.text = link.Length == 0 ? "No film has been chosen." : "Now showing: " + TitleOf(link);
    }

    public string TitleOf(string link)
    {
        foreach (var (name, value) in Runtime.Get<AppSettings>().filmLinks)
            if (value == link) return name;
        var last = link.TrimEnd('/').Split('/', '=', '?').LastOrDefault(s => s.Length > 0) ?? link;
        var words = last.Replace('-', ' ').Replace('_', ' ');
        return words.Length > 0 ? char.ToUpperInvariant(words[0]) + words[1..] : link;
    }
}
