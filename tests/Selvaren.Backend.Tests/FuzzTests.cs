/*
 * Sends a series of broken requests to each route in the route table and checks the status and
 * length of the answers. Cases takes a valid sample form for the route and derives the variants
 * from it, first those that spoil the whole body, then six for each field. They run one after
 * another against the same backend and user, so damage done by one can show in a later one. A last
 * ordinary request checks that the backend still works.
 */
using System.Net.Http.Headers;
using System.Text;
using Selvaren.Backend.Tests.Support;

namespace Selvaren.Backend.Tests;

/// <summary>
/// Generated from the route table: every route meets long, invalid, NUL-holding, duplicated and missing
/// fields and bodies of the wrong type. Each gets a clear 4xx, never a 5xx, and breaks nothing after it.
/// </summary>
public class FuzzTests
{
    public static TheoryData<StoreKind, string> Routes => Stores.Cross(RouteTable.All.Select(r => r.Script).ToArray());

    /// <summary>
    /// MustBe400 marks requests that no route may accept. For the others anything under 500 passes,
    /// a 200 included, because whether such a value is allowed depends on the route and the field.
    /// </summary>
    private sealed record Case(string Name, HttpContent Content, bool MustBe400);

    [SkippableTheory, MemberData(nameof(Routes))]
    public async Task A_malformed_request_gets_a_4xx_and_never_a_5xx(StoreKind kind, string script)
    {
        var route = RouteTable.Named(script);
        await using var backend = await BackendFactory.StartAsync(kind, s =>
        {
            // The limits are lifted because dozens of requests come from one address within
            // moments. Otherwise later cases would be turned away for their number before their
            // content was looked at.
            s.AttemptsPerNamePerMinute = s.AttemptsPerAddressPerMinute = 100_000;
            s.RegistrationsPerAddressPerMinute = s.AnonymousFeedbackPerAddressPerMinute = 100_000;
        });
        var user = await backend.RegisterAsync("fuzzuser");
        // The user's own ID goes into the sample, so the cases are not simply refused as requests
        // about somebody else.
        var sample = RouteTable.SampleForm(route, _ => user.IdText);

        // The valid sample goes first. On a route that ends the account, the cases after it may
        // come with a dead session, yet those marked as such must still get a 400.
        foreach (var c in Cases(sample))
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, "/php_scripts/" + script) { Content = c.Content };
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", user.Token);
            using var response = await SendAsync(backend, request, $"{script}, {c.Name}");
            var status = (int)response.StatusCode;
            var said = await response.Content.ReadAsStringAsync();
            Assert.True(status < 500, $"{script}, {c.Name}: {status} {said}");
            if (c.MustBe400) Assert.True(status == 400, $"{script}, {c.Name}: {status} {said}");
            // A 400 has to say something, but briefly: an empty body or a long error page falls
            // outside the range.
            if (status == 400) Assert.InRange(said.Length, 5, 120);
        }
        // The backend still serves the user after all of it; a route that ends the account serves a new one.
        if (script == "deleteaccount.php") user = await backend.RegisterAsync("fuzzafter");
        Assert.Equal(200, (int)(await backend.PostAsync("getpluvos.php", user.Token, ("userid", user.IdText))).StatusCode);
    }

    private static IEnumerable<Case> Cases(List<(string Name, string Value)> sample)
    {
        // Escapes names and values, for bodies that should be well formed.
        string Encoded(IEnumerable<(string Name, string Value)> fields) =>
            string.Join("&", fields.Select(f => $"{Uri.EscapeDataString(f.Name)}={Uri.EscapeDataString(f.Value)}"));
        // Puts one value in as it stands and escapes the rest. Escaping it too would turn %00 into
        // %2500, and the server would read harmless text instead of a NUL.
        string With(string name, string rawValue) =>
            string.Join("&", sample.Select(f => f.Name == name ? $"{f.Name}={rawValue}" : $"{f.Name}={Uri.EscapeDataString(f.Value)}"));

        var form = Encoded(sample);
        yield return new("the sample itself", Form(form), false);
        yield return new("a JSON body", new StringContent("{\"userid\":1}", Encoding.UTF8, "application/json"), true);
        yield return new("plain text", new StringContent(form, Encoding.UTF8, "text/plain"), true);
        // Bytes are used because StringContent would add a content type of its own.
        yield return new("no content type", new ByteArrayContent(Encoding.UTF8.GetBytes(form)), true);
        yield return new("multipart", Multipart(sample), true);
        // An empty body is wrong only where the route expects fields; with an empty sample it
        // equals the sample itself.
        yield return new("an empty body", Form(""), sample.Count > 0);
        yield return new("a body past the limit", Form(form + "&pad=" + new string('a', 70_000)), true);
        // The bytes go in unescaped, in a field the test adds. They need byte content, as a string
        // would be encoded into valid UTF-8 on the way out.
        yield return new("raw invalid UTF-8", new ByteArrayContent([.. Encoding.ASCII.GetBytes(form + "&x="), 0xFF, 0xFE, 0xC3])
        {
            Headers = { ContentType = new MediaTypeHeaderValue("application/x-www-form-urlencoded") },
        }, false);
        foreach (var (name, _) in sample)
        {
            // Not marked as a sure 400, since the field may be one the route can do without.
            yield return new($"{name} missing", Form(Encoded(sample.Where(f => f.Name != name))), false);
            yield return new($"{name} twice", Form(form + $"&{name}=2"), true);
            // 15,000 digits overflow any built-in integer type, yet the value is far shorter than
            // the 70,000 characters used to pass the body limit, so it tests the field and not the
            // body.
            yield return new($"{name} long", Form(With(name, new string('9', 15_000))), false);
            yield return new($"{name} invalid UTF-8", Form(With(name, "%C3%28%FF%FE%ED%A0%80")), false);
            yield return new($"{name} holding NUL", Form(With(name, "a%00b")), false);
            yield return new($"{name} holding only NUL", Form(With(name, "%00")), false);
        }
    }

    private static async Task<HttpResponseMessage> SendAsync(BackendFactory backend, HttpRequestMessage request, string label)
    {
        // A fault that reaches the client as an exception has no status to check. It is turned
        // into a test failure that names the script and the case, with the inner message where
        // there is one.
        try { return await backend.Client.SendAsync(request); }
        catch (HttpRequestException e) { throw new Xunit.Sdk.XunitException($"{label}: {e.InnerException?.Message ?? e.Message}"); }
    }

    private static StringContent Form(string body) => new(body, Encoding.UTF8, "application/x-www-form-urlencoded");

    private static MultipartFormDataContent Multipart(List<(string Name, string Value)> fields)
    {
        var content = new MultipartFormDataContent();
        foreach (var (name, value) in fields) content.Add(new StringContent(value), name);
        return content;
    }
}
