/*
 * Tests the file-backed session token store: which addresses a saved token is handed out for, how
 * it moves with the embedded backend, and how its file is protected, replaced and deleted. Many
 * checks build another FileSessionTokenStore on the same path, so that the answer comes from the
 * file and not from the first object's memory.
 */
using System.Runtime.Versioning;

namespace Selvaren.Platform.Tests;

[UnsupportedOSPlatform("windows")]
public sealed class SessionTokenStoreTests : IDisposable
{
    private readonly TempFolder temp = new();
    private string TokenFile => temp.File("data/session.token");

    public void Dispose() => temp.Dispose();

    [Theory]
    [InlineData("http://127.0.0.1:5000/php_scripts/login.php", "http://127.0.0.1:5000/other.php", true)]
    [InlineData("http://Example.org/a", "http://example.org:80/b", true)]
    [InlineData("http://example.org/a", "http://user:pw@example.org/b", true)]
    [InlineData("http://127.0.0.1:5000/a", "http://127.0.0.1:5001/a", false)]
    [InlineData("http://example.org/a", "https://example.org/a", false)]
    [InlineData("http://example.org/a", "http://dev.example.org/a", false)]
    [InlineData("http://127.0.0.1/a", "http://localhost/a", false)]
    public void Token_BelongsToSchemeHostAndPort(string issuedBy, string askedFor, bool sameOrigin)
    {
        var store = new FileSessionTokenStore(TokenFile);
        store.Save(new Uri(issuedBy), "secret");

        Assert.Equal(sameOrigin ? "secret" : null, store.TokenFor(new Uri(askedFor)));
    }

    // The embedded backend can come up on another free port each run; only its own kind of origin follows.
    [Theory]
    [InlineData("http://127.0.0.1:43645/", true)]
    [InlineData("http://127.0.0.1:5180/", true)]
    [InlineData("https://127.0.0.1:43645/", false)]
    [InlineData("http://example.org:43645/", false)]
    [InlineData("http://localhost:43645/", false)]
    public void A_token_of_the_embedded_backend_follows_it_to_its_new_port(string issuedBy, bool follows)
    {
        var moved = new Uri("http://127.0.0.1:5180/");
        // Saving and following use separate instances, as two runs of the app would, so the move
        // has to work from the stored token and be written back.
        new FileSessionTokenStore(TokenFile).Save(new Uri(issuedBy), "secret");
        new FileSessionTokenStore(TokenFile).FollowEmbeddedBackend(moved);

        var reopened = new FileSessionTokenStore(TokenFile);
        Assert.Equal(follows ? "secret" : null, reopened.TokenFor(moved));
        // A token that doesn't follow must not be lost either: it stays valid for the origin that
        // issued it.
        if (!follows) Assert.Equal("secret", reopened.TokenFor(new Uri(issuedBy)));
    }

    [Fact]
    public void TokenFile_IsOwnerOnly_SurvivesReopen_AndClearDeletesIt()
    {
        var origin = new Uri("http://127.0.0.1:5000/");
        new FileSessionTokenStore(TokenFile).Save(origin, "first");
        var store = new FileSessionTokenStore(TokenFile);
        store.Save(origin, "second");

        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(TokenFile));
        Assert.Equal("second", new FileSessionTokenStore(TokenFile).TokenFor(origin));
        // After two saves the folder holds only the token file, so replacing it leaves no
        // temporary file behind.
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(TokenFile)!));

        store.Clear();
        Assert.False(File.Exists(TokenFile));
        // The instance that cleared the token must forget it in memory as well; the next line
        // checks that a newly opened store finds nothing either.
        Assert.Null(store.TokenFor(origin));
        Assert.Null(new FileSessionTokenStore(TokenFile).TokenFor(origin));
    }

    [Fact]
    public void ATokenFileReadableByOthers_IsClosedUpWhenLoaded()
    {
        new FileSessionTokenStore(TokenFile).Save(new Uri("http://h/"), "t");
        // Sets rw-r--r--, as if the file had been made readable by everyone.
        File.SetUnixFileMode(TokenFile, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);

        var store = new FileSessionTokenStore(TokenFile);

        // Checked before any token is asked for, so constructing the store must already have
        // tightened the mode.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(TokenFile));
        Assert.Equal("t", store.TokenFor(new Uri("http://h/")));
    }

    /// <summary>
    /// Blank tokens are refused, and so is one with a line break, which in an HTTP header would
    /// begin a new header line.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("  ")]
    [InlineData("a\r\nX-Evil: 1")]
    public void UnusableToken_IsRefused(string token)
    {
        var store = new FileSessionTokenStore(TokenFile);

        Assert.Throws<ArgumentException>(() => store.Save(new Uri("http://h/"), token));
        // The refusal has to come before anything is written, not after a file was created.
        Assert.False(File.Exists(TokenFile));
    }
}
