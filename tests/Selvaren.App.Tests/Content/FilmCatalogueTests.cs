/*
 * Builds catalogues from entries in memory and checks both outcomes of Resolve: null with a reason
 * for a file that is not one of the films, or a path into the films folder.
 */
using Selvaren.App.Content;

namespace Selvaren.App.Tests.Content;

public class FilmCatalogueTests
{
    private const string Link = "https://films.selvaren.app/theatre/breathing-easy";

    [Theory]
    [InlineData("theatre-breathing.mp4\0.txt")]
    [InlineData("\0")]
    [InlineData("../../scenes/start.scene")]
    [InlineData("/etc/hostname")]
    [InlineData("no-such-film.mp4")]
    public void An_entry_whose_file_cannot_be_one_of_the_films_is_refused_as_an_unknown_film(string file)
    {
        // The null entry ahead of the real one must not make the constructor or Resolve throw.
        var catalogue = new FilmCatalogue([null!, new FilmCatalogue.Entry { link = Link, file = file }]);

        Assert.Null(catalogue.Resolve(Link, out var why));
        Assert.NotNull(why);
        Assert.DoesNotContain('\0', why);
    }

    [Fact]
    public void A_sound_entry_resolves_to_its_film()
    {
        var catalogue = new FilmCatalogue([new FilmCatalogue.Entry { link = Link, file = "theatre-breathing.mp4" }]);

        // Spaces around the link must not stop it from matching.
        Assert.EndsWith(Path.Combine("films", "theatre-breathing.mp4"), catalogue.Resolve(" " + Link + " ", out _));
    }
}
