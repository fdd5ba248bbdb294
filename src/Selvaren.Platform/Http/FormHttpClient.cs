using System.Net.Http.Headers;

namespace Selvaren.Platform;

/// <summary>
/// Form POSTs over <see cref="HttpClient"/>. Network failures and HTTP errors (status 400 or more, and any
/// redirect) are kept apart; the session token goes only to the origin that issued it. Redirects are not
/// followed, so a form and its password never travel to an address the caller did not name.
/// </summary>
public sealed class FormHttpClient : IFormHttpClient, IDisposable
{
    public const string SessionTokenHeader = "X-Session-Token";
    private const long MaxReplyBytes = 32 * 1024 * 1024;
    private readonly ISessionTokenStore tokens;
    private readonly HttpClient client;

    public FormHttpClient(ISessionTokenStore tokens, HttpMessageHandler? handler = null)
    {
        ArgumentNullException.ThrowIfNull(tokens);
        this.tokens = tokens;
        client = handler is null
            ? new HttpClient(new SocketsHttpHandler { UseCookies = false, AllowAutoRedirect = false }, disposeHandler: true)
            : new HttpClient(handler, disposeHandler: false);
        client.MaxResponseContentBufferSize = MaxReplyBytes;
        // A person waits on a busy button; half a minute is long enough to call the server unreachable.
        client.Timeout = TimeSpan.FromSeconds(30);
    }

    public async Task<FormReply> PostAsync(string url, IReadOnlyList<FormField> fields, CancellationToken ct = default)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var address) || (address.Scheme != Uri.UriSchemeHttp && address.Scheme != Uri.UriSchemeHttps))
            return Fail($"Not an http(s) address: \"{url}\"");
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, address) { Content = FormBody.Content(fields ?? []) };
            var token = tokens.TokenFor(address);
            if (token is not null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);

            using var response = await client.SendAsync(request, ct).ConfigureAwait(false);
            var body = await response.Content.ReadAsByteArrayAsync(ct).ConfigureAwait(false);
            if (!IsRedirect(response)) KeepSessionToken(response, address);
            var ended = SessionRefused(response);
            // Only the token this request carried is dropped; one saved meanwhile by a new logon stays.
            if (ended && token is not null && tokens.TokenFor(address) == token) tokens.Clear();
            return ToReply(response, ReplyText.Decode(body, response.Content.Headers.ContentType?.CharSet), ended);
        }
        catch (OperationCanceledException) when (ct.IsCancellationRequested)
        {
            return Fail("Request aborted");
        }
        catch (Exception failure) when (failure is HttpRequestException or OperationCanceledException or IOException
            or InvalidOperationException or UnauthorizedAccessException or ArgumentException)
        {
            // Time-outs arrive as OperationCanceledException without our token being cancelled.
            return Fail(failure.Message);
        }
    }

    public void Dispose() => client.Dispose();

    private void KeepSessionToken(HttpResponseMessage response, Uri requested)
    {
        if (!response.Headers.TryGetValues(SessionTokenHeader, out var values)) return;
        var token = values.FirstOrDefault()?.Trim();
        if (string.IsNullOrEmpty(token)) return;
        // Only the origin that was asked: a handler that followed a redirect to elsewhere gives no token.
        if (response.RequestMessage?.RequestUri is { } answered && SessionOrigin.Of(answered) != SessionOrigin.Of(requested)) return;
        tokens.Save(requested, token);
    }

    private static bool SessionRefused(HttpResponseMessage response) =>
        (int)response.StatusCode == 401
        && response.Headers.WwwAuthenticate.Any(h => h.Scheme.Equals("Bearer", StringComparison.OrdinalIgnoreCase));

    private static FormReply ToReply(HttpResponseMessage response, string text, bool sessionEnded)
    {
        var status = (int)response.StatusCode;
        if (status < 400 && !IsRedirect(response)) return new FormReply { StatusCode = status, Text = text };
        var reason = string.IsNullOrEmpty(response.ReasonPhrase) ? "" : " " + response.ReasonPhrase;
        return new FormReply
        {
            HttpError = true,
            SessionEnded = sessionEnded,
            StatusCode = status,
            Text = text,
            Error = $"HTTP/{response.Version.Major}.{response.Version.Minor} {status}{reason}",
        };
    }

    private static bool IsRedirect(HttpResponseMessage response) => (int)response.StatusCode is >= 300 and < 400;

    private static FormReply Fail(string error) => new() { NetworkError = true, Error = error };
}
