using System.Collections;
using Selvaren.App.Core;
using Selvaren.App.Ledger;
using Selvaren.Engine;

namespace Selvaren.App.Content;

/// <summary>One film sign's heart: shown when the film is a favourite of the user.</summary>
public sealed class getfavourites : Component
{
    public string URL = "";
    public SceneObject? heart;

    public override void Start() => callFavourites();

    public void callFavourites()
    {
        if (!Registered.Is(Prefs)) return;
        StartTask(Fetch(Registered.UserId(Prefs)));
    }

    private IEnumerator Fetch(int user)
    {
        var request = Backend.Post(this, Endpoints.UserFavess, new Form().Add("user", user).Add("url", URL));
        yield return request;
        heart?.SetActive(!request.Failed && request.Text == "1");
    }
}

/// <summary>Tells the user how to keep a film as a favourite.</summary>
public sealed class favouriteinfo : Component
{
    public Label? favInstructions;
    public SceneObject? heart, register;

    public override void Start()
    {
        var registered = Registered.Is(Prefs);
        if (favInstructions is not null)
            favInstructions.text = registered
                ? "If you want to save this film in your favourites, then choose the heart. This costs Po$1500"
                : "You can save the film as a favourite but you first need to register. Choose Register then take your headset off to set up your account";
        heart?.SetActive(registered);
        register?.SetActive(!registered);
    }
}

/// <summary>The favourites list screen.</summary>
public sealed class favourites : Component
{
    public const string NoFavourites = "You have no favourite films yet. After watching a film, choose the heart to keep it here.";
    public Label? errormessage;
    public Label? URL;
    /// <summary>The list's endpoint; with <see cref="development"/> it is asked of the development backend.</summary>
    public string getFavourites = Endpoints.UserFavess;
    public bool development = true;

    public override void Start()
    {
        var user = Registered.UserId(Prefs);
        if (user == 0)
        {
            if (errormessage is not null)
                errormessage.text = "You will need to register if you want to save and view favourites. If you want to do this, choose the button below then remove your headset";
            return;
        }
        StartTask(Load(user));
    }

    private IEnumerator Load(int user)
    {
        var request = Backend.Post(this, getFavourites, new Form().Add("user", user), development);
        yield return request;
        if (request.Failed)
        {
            if (errormessage is not null) errormessage.text = "Sorry, something went wrong. Not sure where, not sure when";
            yield break;
        }
        if (request.Text.Length == 0 || !request.TryMap<FavouriteFilms.List>(out var list)) yield break;
        if (URL is null) yield break;
        // Every favourite is listed, one a line, not only the last one; an empty list says so rather than leave a blank screen.
        URL.text = list.data.Count == 0 ? NoFavourites
            : string.Join("\n", list.data.Select(f => f.title.Length > 0 ? f.title + ": " + f.URL : f.URL));
    }
}
