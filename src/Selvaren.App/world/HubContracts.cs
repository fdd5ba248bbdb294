namespace Selvaren.App.World;

/// <summary>The film controller of the film theatre, as the hub starts it when it shows the theatre and stops it when it leaves.</summary>
public interface IFilmStarter
{
    void RequestYoutubeStart();
    void StopFilm();
}

/// <summary>The CT-scan date script, as the hub asks it to prepare the waiting panel.</summary>
public interface ICtScanPanel
{
    void setScene();
}

/// <summary>The favourites list, as a teleport sign asks it to fetch its list again.</summary>
public interface IFavouritesRefresh
{
    void RefreshFavourites();
}
