using Selvaren.App.Core;
using Selvaren.App.Ledger;
using Selvaren.Engine;

namespace Selvaren.App.Content;

/// <summary>Shows the marker of every signpost whose film is a favourite.</summary>
public sealed class matchfav : Component
{
    public void MyFaves()
    {
        var files = Platform.Files;
        if (!files.Exists(FavouriteFilms.File)) return;
        var text = files.ReadText(FavouriteFilms.File);
        if (text.Length == 0) return;
        var read = CustomParser.FromJson<FavouriteFilms.List>(text);
        if (!read.success)
        {
            Log("favourites.json is not a favourites list; no markers changed.");
            return;
        }
        var signposts = Runtime.FindAllByTag(FavouriteFilms.SignpostTag);
        foreach (var film in read.json.data)
        {
            var url = film.URL.Trim();
            foreach (var post in signposts)
                if (post.GetComponent<ToggleShowHideVideo>() is { } sign && sign.VideoUrlLink.Trim() == url)
                    FindMarker(post, includeHidden: true)?.SetActive(true);
        }
    }

    /// <summary>The first object named as the marker, the signpost itself first, then its descendants in order.</summary>
    public static SceneObject? FindMarker(SceneObject o, bool includeHidden)
    {
        if (o.Name == FavouriteFilms.Marker) return o;
        foreach (var child in o.Transform.Children)
        {
            if (!includeHidden && !child.Object.ActiveSelf) continue;
            if (FindMarker(child.Object, includeHidden) is { } found) return found;
        }
        return null;
    }
}

/// <summary>Hides every signpost's marker when the scene starts, for a registered user.</summary>
public sealed class getfavbatch : Component
{
    public override void Start()
    {
        if (!Registered.Is(Prefs)) return;
        foreach (var post in Runtime.FindAllByTag(FavouriteFilms.SignpostTag))
            matchfav.FindMarker(post, includeHidden: false)?.SetActive(false);
    }
}
