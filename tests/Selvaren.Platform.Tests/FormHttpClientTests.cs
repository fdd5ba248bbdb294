/*
 * Checks FormHttpClient over real HTTP against LoopbackServer instances: form encoding, how
 * failures are reported, body decoding, and which origin a session token belongs to. PostAsync
 * returns a reply object in these tests even when the request fails, with HttpError for a status
 * of 300 or more and NetworkError when no usable response came. The client and the tests share one
 * FileSessionTokenStore, so a test can seed a token before a request and look at what is stored
 * afterwards. Two servers on different ports act as two origins.
 */
using System.Text;
using System.Web;

namespace Selvaren.Platform.Tests;

public sealed class FormHttpClientTests : IDisposable
{
    private readonly TempFolder temp = new();
    private readonly FileSessionTokenStore tokens;
    private readonly FormHttpClient http;

    public FormHttpClientTests()
    {
        tokens = new FileSessionTokenStore(temp.File("session.token"));
        http = new FormHttpClient(tokens);
    }

    /// <summary>
    /// The client goes first, because the token store's file lives in the temp folder that is
    /// deleted next.
    /// </summary>
    public void Dispose()
    {
        http.Dispose();
        temp.Dispose();
    }

    [Fact]
    public async Task Post_SendsFieldsInOrder_AsUtf8UrlEncodedForm()
    {
        using var server = new LoopbackServer();
        // The values cover a non-ASCII letter, the form's own separators, a space in a name, a
        // literal plus and an empty value.
        FormField[] fields = [new("username", "Renée"), new("q", "a&b=c"), new("userid", "-5"), new("two words", "x+y"), new("empty", "")];

        var reply = await http.PostAsync(server.Url(), fields);

        Assert.False(reply.Failed, reply.Error);
        Assert.Equal(200, reply.StatusCode);
        Assert.Equal("OK", reply.Text);
        var sent = Assert.Single(server.Requests);
        Assert.Equal("POST", sent.Method);
        Assert.Equal("application/x-www-form-urlencoded; charset=utf-8", sent.ContentType);
        // A space becomes %20 and a literal plus %2B, so the two cannot be confused on decoding; é
        // becomes its two UTF-8 bytes, %C3%A9. An empty value still sends its name and the equals
        // sign.
        Assert.Equal("username=Ren%C3%A9e&q=a%26b%3Dc&userid=-5&two%20words=x%2By&empty=", sent.Body);
        // Decoding with an independent parser confirms that names, values and order survive the
        // trip.
        var decoded = HttpUtility.ParseQueryString(sent.Body, Encoding.UTF8);
        Assert.Equal(fields.Select(f => f.Name), decoded.AllKeys);
        Assert.Equal(fields.Select(f => f.Value), decoded.AllKeys.Select(k => decoded[k]));
    }

    [Theory]
    [InlineData(404, "Not Found")]
    [InlineData(500, "Internal Server Error")]
    [InlineData(400, "Bad Request")]
    public async Task StatusOf400OrMore_IsAnHttpError_AndKeepsTheBody(int status, string reason)
    {
        using var server = new LoopbackServer((_, response) => LoopbackServer.Reply(response, status, "{\"data\":[]}"));

        var reply = await http.PostAsync(server.Url(), [new("userid", "1")]);

        Assert.True(reply.HttpError);
        Assert.False(reply.NetworkError);
        Assert.True(reply.Failed);
        Assert.Equal(status, reply.StatusCode);
        // Error is the status line, for example "HTTP/1.1 404 Not Found", while the body stays
        // readable in Text.
        Assert.Equal($"HTTP/1.1 {status} {reason}", reply.Error);
        Assert.Equal("{\"data\":[]}", reply.Text);
    }

    [Fact]
    public async Task ConnectionRefused_IsANetworkError()
    {
        // FreePort has already released this port, so nothing listens there and the connection is
        // refused.
        var reply = await http.PostAsync($"http://127.0.0.1:{LoopbackServer.FreePort()}/php_scripts/login.php", [new("a", "b")]);

        Assert.True(reply.NetworkError);
        Assert.False(reply.HttpError);
        Assert.NotEmpty(reply.Error);
        Assert.Equal("", reply.Text);
    }

    /// <summary>
    /// Checking for an absolute address would not be enough: ftp is absolute, and on Unix .NET
    /// parses a path with a leading slash as an absolute file URI. The scheme matters as well.
    /// </summary>
    [Theory]
    [InlineData("not a url")]
    [InlineData("/php_scripts/login.php")]
    [InlineData("ftp://127.0.0.1/x")]
    public async Task AddressThatIsNotHttp_IsANetworkErrorNotAnException(string url)
    {
        var reply = await http.PostAsync(url, []);

        Assert.True(reply.NetworkError);
        Assert.Contains(url, reply.Error);
    }

    [Fact]
    public async Task CancelledWhileWaiting_IsAnAbortedTransfer()
    {
        var never = new TaskCompletionSource();
        // The server holds its answer until the source completes, so the 200 ms cancellation is
        // what ends the request.
        using var server = new LoopbackServer(async (_, response) => { await never.Task; response.Close(); });
        using var cancel = new CancellationTokenSource(TimeSpan.FromMilliseconds(200));

        var reply = await http.PostAsync(server.Url(), [], cancel.Token);
        // Releasing the handler lets it close its response instead of staying pending.
        never.SetResult();

        Assert.True(reply.NetworkError);
        Assert.Equal("Request aborted", reply.Error);
    }

    /// <summary>
    /// The byte E9 is é in ISO-8859-1, and C3 A9 is é in UTF-8. With no charset, or one that is not
    /// known, the body is read as UTF-8, and a leading byte order mark (EF BB BF) is dropped from
    /// the text.
    /// </summary>
    [Theory]
    [InlineData("text/plain; charset=iso-8859-1", new byte[] { 0x52, 0x65, 0x6E, 0xE9, 0x65 })]
    [InlineData("text/plain; charset=utf-8", new byte[] { 0x52, 0x65, 0x6E, 0xC3, 0xA9, 0x65 })]
    [InlineData("text/plain", new byte[] { 0x52, 0x65, 0x6E, 0xC3, 0xA9, 0x65 })]
    [InlineData("text/plain", new byte[] { 0xEF, 0xBB, 0xBF, 0x52, 0x65, 0x6E, 0xC3, 0xA9, 0x65 })]
    [InlineData("text/plain; charset=no-such-set", new byte[] { 0x52, 0x65, 0x6E, 0xC3, 0xA9, 0x65 })]
    public async Task Body_IsDecodedWithTheCharsetTheReplyNames(string contentType, byte[] body)
    {
        using var server = new LoopbackServer(async (_, response) =>
        {
            response.ContentType = contentType;
            await response.OutputStream.WriteAsync(body);
            response.Close();
        });

        var reply = await http.PostAsync(server.Url(), []);

        Assert.False(reply.Failed, reply.Error);
        Assert.Equal("Renée", reply.Text);
    }

    [Fact]
    public async Task SessionToken_IsSentOnlyToTheOriginThatIssuedIt()
    {
        using var issuer = new LoopbackServer((_, response) =>
        {
            response.Headers["X-Session-Token"] = "tok-123";
            return LoopbackServer.Reply(response, 200, "5");
        });
        using var other = new LoopbackServer();

        await http.PostAsync(issuer.Url(), [new("username", "a")]);
        // From here on the issuer sends no token, so the one in the second request must come from
        // the store.
        issuer.Answer = (_, response) => LoopbackServer.Reply(response, 200, "ok");
        await http.PostAsync(issuer.Url("/php_scripts/getpluvos.php"), [new("userid", "5")]);
        // This server differs from the issuer only in its port, which is enough to make it another
        // origin.
        await http.PostAsync(other.Url("/php_scripts/userfavess.php"), [new("userid", "5")]);

        // The first request carries no token because none was stored yet.
        Assert.Equal([null, "Bearer tok-123"], issuer.Requests.Select(r => r.Authorization));
        Assert.Null(Assert.Single(other.Requests).Authorization);
        // A second store opened on the same file finds the token, which proves it was saved to
        // disk; the unrelated path shows that lookup goes by origin.
        Assert.Equal("tok-123", new FileSessionTokenStore(temp.File("session.token")).TokenFor(new Uri(issuer.Url("/any"))));
    }

    [Theory]
    [InlineData(301)]
    [InlineData(302)]
    [InlineData(303)]
    [InlineData(307)]
    [InlineData(308)]
    public async Task Redirect_IsAFailedRequestWithItsStatus_AndTheFormGoesNowhereElse(int status)
    {
        using var elsewhere = new LoopbackServer((_, response) =>
        {
            response.Headers["X-Session-Token"] = "stolen";
            return LoopbackServer.Reply(response, 200, "5");
        });
        using var asked = new LoopbackServer((_, response) =>
        {
            response.Headers["Location"] = elsewhere.Url();
            // A token that arrives with a redirect must not replace the stored one, which is why
            // "mine" is expected below.
            response.Headers["X-Session-Token"] = "from-the-redirect";
            return LoopbackServer.Reply(response, status, "");
        });
        tokens.Save(new Uri(asked.Url()), "mine");

        var reply = await http.PostAsync(asked.Url(), [new("c_username", "a"), new("c_password", "secret")]);

        Assert.True(reply.HttpError);
        Assert.False(reply.NetworkError);
        Assert.Equal(status, reply.StatusCode);
        Assert.StartsWith($"HTTP/1.1 {status}", reply.Error);
        // The Location target received no request at all, so neither the form fields nor the token
        // left the address that was asked.
        Assert.Empty(elsewhere.Requests);
        Assert.Equal("mine", tokens.TokenFor(new Uri(asked.Url())));
        Assert.Null(tokens.TokenFor(new Uri(elsewhere.Url())));
    }

    [Fact]
    public async Task Token_FromAnOriginThatWasNotAsked_IsNotKept_EvenWhenAHandlerFollowedTheRedirect()
    {
        using var elsewhere = new LoopbackServer((_, response) =>
        {
            response.Headers["X-Session-Token"] = "stolen";
            return LoopbackServer.Reply(response, 200, "5");
        });
        using var asked = new LoopbackServer((_, response) =>
        {
            response.Headers["Location"] = elsewhere.Url();
            // Status 307 keeps the method and body, so a handler that follows it posts the form
            // again to the other server.
            return LoopbackServer.Reply(response, 307, "");
        });
        tokens.Save(new Uri(asked.Url()), "mine");
        // The client accepts a handler from its caller, so its token rule has to hold even when
        // redirects are followed beneath it.
        using var following = new SocketsHttpHandler { AllowAutoRedirect = true };
        using var client = new FormHttpClient(tokens, following);

        var reply = await client.PostAsync(asked.Url(), [new("c_username", "a")]);

        // This proves that the redirect was followed; without it the token checks below could pass
        // for the wrong reason.
        Assert.Single(elsewhere.Requests);
        Assert.False(reply.Failed, reply.Error);
        Assert.Equal("mine", tokens.TokenFor(new Uri(asked.Url())));
        // The final response came from an origin other than the one passed to PostAsync, so its
        // token is stored under neither address.
        Assert.Null(tokens.TokenFor(new Uri(elsewhere.Url())));
    }
}
