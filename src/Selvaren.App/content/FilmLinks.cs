using Selvaren.App.Core;
using Selvaren.Engine;

namespace Selvaren.App.Content;

/// <summary>
/// The outcome and hospital films by setting name (<c>filmLinks</c> in the application settings). A name
/// the settings leave out keeps the shipped catalogue link, so the signs play something from a bare install.
/// </summary>
public static class FilmLinks
{
    public const string SmokingGood = "smokingGood", SmokingBad = "smokingBad";
    public const string DrinkingLowRisk = "drinkingLowRisk", DrinkingIncreasingRisk = "drinkingIncreasingRisk", DrinkingHighRisk = "drinkingHighRisk";
    public const string CtResultsGood = "ctResultsGood", CtResultsBad = "ctResultsBad";

    public static readonly IReadOnlyDictionary<string, string> Defaults = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        [SmokingGood] = "https://films.selvaren.app/outcome/smoking-good",
        [SmokingBad] = "https://films.selvaren.app/outcome/smoking-bad",
        [DrinkingLowRisk] = "https://films.selvaren.app/alcohol/low-risk",
        [DrinkingIncreasingRisk] = "https://films.selvaren.app/alcohol/increasing-risk",
        [DrinkingHighRisk] = "https://films.selvaren.app/alcohol/high-risk",
        [CtResultsGood] = "https://films.selvaren.app/ct/results-good",
        [CtResultsBad] = "https://films.selvaren.app/ct/results-bad",
    };

    /// <summary>The link under a setting name: the configured one, else the default; null for a name neither knows.</summary>
    public static string? Named(AppSettings settings, string name)
    {
        if (settings.filmLinks.TryGetValue(name, out var link) && link.Trim().Length > 0) return link.Trim();
        return Defaults.TryGetValue(name, out var fallback) ? fallback : null;
    }

    /// <summary>
    /// A sign's link: the one under <paramref name="name"/> when the sign names a setting, else the link the
    /// scene wrote. An unknown name is logged and leaves the scene's link.
    /// </summary>
    public static string Pick(Component sign, string name, string sceneLink)
    {
        if (name.Length == 0) return sceneLink;
        var link = Named(sign.Runtime.Get<AppSettings>(), name);
        if (link is null) sign.Platform.Log.Log($"{sign.Object.Name}: no film link is set up under '{name}'.");
        return link ?? sceneLink;
    }
}
