/*
 * Runs the built program on a film link and judges the saved picture by counting coloured pixels.
 * Shoot does one run: it writes preferences into a data folder, starts the program through
 * ProgramRunTests.Run and loads the screenshot. Each test also shoots an unknown link, which shows
 * that the colour comes from the film and not from the scene around it.
 */
using Raylib_cs;
using Selvaren.Platform;

namespace Selvaren.Desktop.Tests.Window;

/// <summary>
/// The real program playing a sample film through libvlc: the theatre screen and the 360-degree
/// sphere show the film's own picture (its colours the right way round), not a dark texture.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class FilmScreenshotTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("selvaren-films-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private Picture Shoot(string name, string scene, string link, bool theatre)
    {
        // Each shot needs its own name: the data folder and the picture are both called after it,
        // so a shared name would carry preferences from one run into the next.
        var data = Path.Combine(folder, name);
        // The preferences are disposed before the program starts, so this process no longer holds
        // the file when the other one opens it.
        using (var prefs = new SqlitePreferences(Path.Combine(data, "prefs.sqlite")))
        {
            prefs.SetString("VideoUrl", link);
            if (theatre) prefs.SetString("nextscene", "film");
        }
        var shot = Path.Combine(folder, name + ".png");
        var (code, output) = ProgramRunTests.Run("--scene", scene, "--screenshot", shot, "--frames", "240", "--data-dir", data);
        Assert.True(code == 0, $"{name}: exit {code}: {output}");
        return Picture.Load(shot);
    }

    /// <summary>
    /// A channel must lead as well as be bright, so white counts as neither colour.
    /// </summary>
    private static bool Blue(Color c) => c.B > 110 && c.B > c.R + 40;
    private static bool Red(Color c) => c.R > 110 && c.R > c.B + 40 && c.R > c.G + 20;

    [WindowFact]
    public void The_theatre_screen_shows_the_films_picture_and_an_unknown_link_shows_no_picture()
    {
        // theatre-calm.mp4 is blue; the screen stands in the middle of the theatre view.
        var film = Shoot("theatre", "everything", "https://films.selvaren.app/theatre/calm-without-smoking", theatre: true);
        var none = Shoot("theatre-none", "everything", "https://films.selvaren.app/no-such-film", theatre: true);
        // The rectangle holds 380 * 210 = 79800 pixels: the film must turn more than 26600 of them
        // blue, the unknown link fewer than 1596.
        const int x0 = 450, y0 = 185, x1 = 830, y1 = 395;
        var area = (x1 - x0) * (y1 - y0);

        Assert.True(film.Count(x0, y0, x1, y1, Blue) > area / 3, $"the screen shows {film.Count(x0, y0, x1, y1, Blue)} blue pixels of {area}");
        Assert.True(none.Count(x0, y0, x1, y1, Blue) < area / 50, "a film that is not available still shows a picture");
        Assert.True(film.DifferenceFrom(none) > 0.05);
    }

    [WindowFact]
    public void Stream360_surrounds_the_viewer_with_the_films_picture()
    {
        // smoking-bad.mp4 is red all round.
        var film = Shoot("sphere", "stream360", "https://films.selvaren.app/outcome/smoking-bad", theatre: false);
        var none = Shoot("sphere-none", "stream360", "https://films.selvaren.app/no-such-film", theatre: false);
        var all = film.Width * film.Height;

        Assert.True(film.Count(0, 0, film.Width, film.Height, Red) > all / 3, $"only {film.Count(0, 0, film.Width, film.Height, Red)} red pixels of {all}");
        Assert.True(film.DistinctColours() > 200);
        Assert.True(none.Count(0, 0, none.Width, none.Height, Red) < all / 100);
    }
}
