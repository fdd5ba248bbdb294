using System.Collections;
using Selvaren.App.Core;
using Selvaren.App.Ledger;
using Selvaren.Engine;

namespace Selvaren.App.Content;

/// <summary>The favourites file and the film signposts it marks.</summary>
public static class FavouriteFilms
{
    public const string File = "/favourites.json";
    public const string Marker = "node_id34";
    public const string SignpostTag = "signpost";

    public sealed class Film
    {
        public string URL = "";
        public string title = "";
    }

    public sealed class List
    {
        public List<Film> data = new();
    }
}

/// <summary>Fetches the user's favourites into /favourites.json and has the scene's matchfav mark them.</summary>
public sealed class getfav : Component, World.IFavouritesRefresh
{
    public int lastUser;

    public override void Start() => favReset();

    public void favReset()
    {
        if (!Registered.Is(Prefs)) return;
        lastUser = Registered.UserId(Prefs);
        StartTask(Fetch(lastUser));
    }

    /// <summary>A teleport has shown another group of signposts.</summary>
    public void RefreshFavourites() => favReset();

    /// <summary>Bound to controls: the same fetch for the user of the last reset, registered or not.</summary>
    public void favFetch() => StartTask(Fetch(lastUser));

    private IEnumerator Fetch(int user)
    {
        var request = Backend.Post(this, Endpoints.AllUserFavess, new Form().Add("userid", user));
        yield return request;
        if (request.Failed) yield break;
        Platform.Files.WriteText(FavouriteFilms.File, request.Text.TrimStart('[').TrimEnd(']'));
        FindByType<matchfav>(includeHidden: true)?.MyFaves();
    }
}
