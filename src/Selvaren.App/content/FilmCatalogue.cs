using Selvaren.App.World;
using Selvaren.Platform;

namespace Selvaren.App.Content;

/// <summary>
/// The films this app ships: each film link the scenes and settings use, mapped to a file in
/// assets/films. Read once from assets/films/catalogue.json.
/// </summary>
public sealed class FilmCatalogue
{
    public const string File = "films/catalogue.json";

    public sealed class Entry
    {
        public string link = "";
        public string file = "";
        public string title = "";
        /// <summary>"flat" or "360".</summary>
        public string kind = "flat";
    }

    public sealed class Document
    {
        public List<Entry> films = new();
    }

    private static FilmCatalogue? shipped;
    private readonly Dictionary<string, Entry> byLink;

    public FilmCatalogue(IEnumerable<Entry> films) =>
        byLink = films.Where(f => f is not null).GroupBy(f => f.link.Trim(), StringComparer.Ordinal).ToDictionary(g => g.Key, g => g.First(), StringComparer.Ordinal);

    public IReadOnlyCollection<Entry> Films => byLink.Values;

    /// <summary>The catalogue in the assets folder; empty, with the reason logged, when it cannot be read.</summary>
    public static FilmCatalogue Shipped(IDiagnosticLog log)
    {
        if (shipped is not null) return shipped;
        var path = AssetFolder.Resolve(File, out var why);
        if (path is null)
        {
            log.Log($"No film catalogue: {why}.");
            return new FilmCatalogue([]);
        }
        try
        {
            return shipped = new FilmCatalogue(JsonMapper.Shared.FromJson<Document>(System.IO.File.ReadAllText(path)).films);
        }
        catch (Exception e) when (e is JsonMapException or IOException)
        {
            log.Log($"The film catalogue {path} could not be read: {e.Message}");
            return new FilmCatalogue([]);
        }
    }

    /// <summary>True when the link names a 360-degree film, drawn round the viewer rather than on a screen.</summary>
    public bool IsSurround(string link) => byLink.TryGetValue(link.Trim(), out var entry) && entry.kind == "360";

    /// <summary>The full path of the film behind a link, or null with the reason.</summary>
    public string? Resolve(string link, out string? why)
    {
        why = null;
        if (!byLink.TryGetValue(link.Trim(), out var entry))
        {
            why = $"no film in the catalogue has the link '{link}'";
            return null;
        }
        return AssetFolder.Resolve(Path.Combine("films", entry.file), out why);
    }
}
