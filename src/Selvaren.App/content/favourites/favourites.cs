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

    /// <summary>The person took the film at <paramref name="link"/> off their favourites: its heart goes at once.</summary>
    public void Removed(string link)
    {
        if (URL.Trim() == link) heart?.SetActive(false);
    }
}

/// <summary>Tells the user how to keep a film as a favourite.</summary>
public sealed class favouriteinfo : Component
{
    public Label? favInstructions;
    public SceneObject? heart, register;

    public const string RegisterFirst = "You can save the film as a favourite but you first need to register. Choose Register then take your headset off to set up your account";
    public const string RegisterFirstOnScreen = "You can save the film as a favourite but you first need to register. Choose Register to set up your account";
    public const string ChooseTheHeart = "If you want to save this film in your favourites, then choose the heart. This costs Po$1500";
    /// <summary>The caption of the tip board's 1500 sign: the heart the instructions send the person to.</summary>
    public const string KeepCaption = "\u2665 Keep: 1500";

    public override void Start()
    {
        var registered = Registered.Is(Prefs);
        if (favInstructions is not null)
            favInstructions.text = registered
                ? ChooseTheHeart
                : Platform.Xr.HeadsetOn ? RegisterFirst : RegisterFirstOnScreen;
        heart?.SetActive(registered);
        register?.SetActive(!registered);
    }
}

/// <summary>The favourites list screen: each kept film by its title, with a button to play it and one to remove it.</summary>
public sealed class favourites : Component
{
    public const string Unreadable = "Sorry, your favourites could not be read. Try again later.";
    public const string NoFavourites = "You have no favourite films yet. After watching a film, choose the heart, \"" + favouriteinfo.KeepCaption + "\", on the tip board to keep it here.";
    public Label? errormessage;
    /// <summary>Says when there is nothing on the list.</summary>
    public Label? URL;
    /// <summary>One row a film, from its template row holding the label Title and the buttons Play and Remove.</summary>
    public Panel? list;
    /// <summary>The list's endpoint; with <see cref="development"/> it is asked of the development backend.</summary>
    public string getFavourites = Endpoints.UserFavess;
    public bool development = true;

    public IReadOnlyList<string> Shown => shown;
    private readonly List<string> shown = new();
    private int user;

    public const string RegisterFirst = "You will need to register if you want to save and view favourites. If you want to do this, choose the button below then remove your headset";
    public const string RegisterFirstOnScreen = "You will need to register if you want to save and view favourites. If you want to do this, choose the button below";

    public override void Start()
    {
        // The list's frame shows only round films, not empty while loading or after a failure.
        list?.Object.SetActive(false);
        user = Registered.UserId(Prefs);
        if (user == 0)
        {
            if (errormessage is not null)
                errormessage.text = Platform.Xr.HeadsetOn ? RegisterFirst : RegisterFirstOnScreen;
            return;
        }
        StartTask(Load());
    }

    private IEnumerator Load()
    {
        var request = Backend.Post(this, getFavourites, new Form().Add("user", user), development);
        yield return request;
        if (request.Failed)
        {
            if (errormessage is not null) errormessage.text = "Sorry, something went wrong. Not sure where, not sure when";
            yield break;
        }
        if (request.Text.Length == 0) yield break;
        if (!request.TryMap<FavouriteFilms.List>(out var films))
        {
            if (errormessage is not null) errormessage.text = Unreadable;
            yield break;
        }
        Show(films.data);
    }

    private void Show(List<FavouriteFilms.Film> films)
    {
        list?.Clear();
        shown.Clear();
        var catalogue = FilmCatalogue.Shipped(Platform.Log);
        foreach (var film in films)
        {
            if (film is null || film.URL.Trim().Length == 0) continue;
            var title = catalogue.TitleOf(film.URL, film.title);
            shown.Add(title);
            if (list is null) continue;
            var row = list.AddFromTemplate();
            var link = film.URL.Trim();
            if (Cell<Label>(row, "Title") is { } label) label.text = title;
            Cell<Button>(row, "Play")?.OnClick.Add(() => Play(link));
            Cell<Button>(row, "Remove")?.OnClick.Add(() => StartTask(Remove(link, title, row)));
        }
        // An empty list says so rather than leave a blank screen.
        if (URL is not null) URL.text = shown.Count == 0 ? NoFavourites : "";
        list?.Object.SetActive(shown.Count > 0);
    }

    /// <summary>A kept film plays without a new tip: flat films on the big screen, 360-degree films round the person.</summary>
    public void Play(string link)
    {
        Prefs.WriteTogether(b => b.SetString(PrefKeys.Text.VideoUrl, link).SetString(PrefKeys.Text.FilmComesBackTo, "favourites"));
        Scenes.LoadScene(FilmCatalogue.Shipped(Platform.Log).IsSurround(link) ? "stream360" : "flatfilm");
    }

    private IEnumerator Remove(string link, string title, SceneObject row)
    {
        var request = Backend.Post(this, Endpoints.RemoveFavourite, new Form().Add("user", user).Add("url", link), development);
        yield return request;
        if (request.Failed) yield break;
        row.SetActive(false);
        shown.Remove(title);
        foreach (var sign in Runtime.FindAllByType<getfavourites>(includeHidden: true)) sign.Removed(link);
        if (shown.Count == 0)
        {
            if (URL is not null) URL.text = NoFavourites;
            list?.Object.SetActive(false);
        }
        Runtime.Status.Confirm($"\"{title}\" is no longer one of your favourites");
    }

    private static T? Cell<T>(SceneObject row, string name) where T : Component =>
        row.Transform.Find(name)?.Object.GetComponent<T>();
}
