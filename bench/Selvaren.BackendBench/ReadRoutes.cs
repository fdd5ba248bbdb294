/*
 * Describes the read requests as data: each entry pairs a display name with a function that builds
 * the Call for a given client and user. Post and ByUser make those functions, and Form encodes the
 * fields into the body. The users, favourites and films they name must already have been put in by
 * RouteSeed. All holds one entry per route variant, while Growing and FilmGrowing serve to compare
 * small and large amounts of rows.
 */
using System.Text;

namespace Selvaren.BackendBench;

/// <summary>The signed-in read routes the app calls, each as the app sends it, and the rows each one grows with.</summary>
public static class ReadRoutes
{
    public sealed record Route(string Name, Func<HttpClient, BenchStore.User, Call> Call);

    /// <summary>A route asked for a light and a heavy user (or film), with the rows that make the difference.</summary>
    public sealed record Growth(string Name, string Rows, Func<HttpClient, BenchStore.User, Call> Call);

    /// <summary>
    /// Names and values are escaped separately, so a separator inside a value cannot split it:
    /// ("user", "7"), ("url", "a b") becomes user=7&amp;url=a%20b.
    /// </summary>
    public static byte[] Form(params (string, string)[] fields) => Encoding.UTF8.GetBytes(string.Join("&",
        fields.Select(f => Uri.EscapeDataString(f.Item1) + "=" + Uri.EscapeDataString(f.Item2))));

    /// <summary>
    /// The fields are worked out only when a user is supplied, so one static entry serves every
    /// user. The token travels beside the body, not in it.
    /// </summary>
    private static Func<HttpClient, BenchStore.User, Call> Post(string script, Func<BenchStore.User, (string, string)[]> fields) =>
        (c, u) => new Call(c, "/php_scripts/" + script, Form(fields(u)), u.Token);

    /// <summary>
    /// The scripts differ in what they call the user id (user, userid or dbuserid), so the field
    /// name is passed in.
    /// </summary>
    private static Func<HttpClient, BenchStore.User, Call> ByUser(string script, string field) =>
        Post(script, u => [(field, $"{u.Id}")]);

    /// <summary>
    /// --routes matches any part of these names: "userfavess" selects both userfavess entries and
    /// alluserfavess as well. The favourite bench-fav-3 exists for every seeded user, as even a
    /// light one has numbers 1 to 10.
    /// </summary>
    public static readonly Route[] All =
    [
        new("trackeddays", ByUser("trackeddays.php", "user")),
        new("totalunits", ByUser("totalunits.php", "user")),
        new("worstdrinkday", ByUser("worstdrinkday.php", "user")),
        new("drinkdays", ByUser("drinkdays.php", "user")),
        new("votingstars", Post("votingstars.php", _ => [("filmURL", RouteSeed.LightFilm)])),
        new("filmaveragescores", Post("filmaveragescores.php", _ => [("filmURL", RouteSeed.LightFilm)])),
        new("userfavess one", Post("userfavess.php", u => [("user", $"{u.Id}"), ("url", "bench-fav-3")])),
        new("userfavess list", ByUser("userfavess.php", "user")),
        new("alluserfavess", ByUser("alluserfavess.php", "userid")),
        new("allmytips", Post("allmytips.php", u => [("userid", $"{u.Id}"), ("contenttype", "1")])),
        new("dashboardtips", ByUser("dashboardtips.php", "userid")),
        new("getcontent", ByUser("getcontent.php", "userid")),
        new("gethabits", ByUser("gethabits.php", "dbuserid")),
    ];

    /// <summary>
    /// The row texts are typed by hand from RouteSeed's constants (10 days times Growth 100 is
    /// 1,000; 2 answers become 200), so they must change together.
    /// </summary>
    public static readonly Growth[] Growing =
    [
        new("drinkdays", "1,000 vs 10 drink days", ByUser("drinkdays.php", "user")),
        new("trackeddays", "1,000 vs 10 drink days", ByUser("trackeddays.php", "user")),
        new("totalunits", "1,000 vs 10 drink days", ByUser("totalunits.php", "user")),
        new("worstdrinkday", "1,000 vs 10 drink days", ByUser("worstdrinkday.php", "user")),
        new("alluserfavess", "1,000 vs 10 favourites", ByUser("alluserfavess.php", "userid")),
        new("userfavess list", "1,000 vs 10 favourites", ByUser("userfavess.php", "user")),
        new("userfavess one", "1,000 vs 10 favourites", Post("userfavess.php", u => [("user", $"{u.Id}"), ("url", "bench-fav-3")])),
        new("gethabits", "200 vs 2 habit answers", ByUser("gethabits.php", "dbuserid")),
    ];

    /// <summary>The film routes grow with a film's votes, not a user's rows.</summary>
    public static readonly (string Name, string Script)[] FilmGrowing =
        [("votingstars", "votingstars.php"), ("filmaveragescores", "filmaveragescores.php")];

    /// <summary>
    /// The film is a parameter so the same script can be asked about the film with 100 votes and
    /// the one with 10,000.
    /// </summary>
    public static Call Film(HttpClient c, BenchStore.User u, string script, string film) =>
        new(c, "/php_scripts/" + script, Form(("filmURL", film)), u.Token);
}
