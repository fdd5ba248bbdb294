/*
 * Stands in for the network under an HttpClient. A test scripts answers by path ending with On;
 * SendAsync turns each request into a RecordedRequest, stores it, picks the matching answer and
 * builds the response from its ScriptedReply. The test then reads back what was sent through
 * Requests, Single or To. Routes and requests are shared between the test and the sending threads,
 * so both are touched only under the gate.
 */
using System.Net;
using System.Text;

namespace Selvaren.Testing;

/// <summary>The HTTP boundary in unit tests: records every request and answers what the test scripted.</summary>
public sealed class ScriptedHttpHandler : HttpMessageHandler
{
    private readonly object gate = new();
    private readonly Dictionary<string, Func<RecordedRequest, ScriptedReply>> routes = new(StringComparer.Ordinal);
    private readonly List<RecordedRequest> requests = new();

    /// <summary>
    /// Hands out a copy, so a test can enumerate it while further requests are being added.
    /// </summary>
    public IReadOnlyList<RecordedRequest> Requests { get { lock (gate) return requests.ToList(); } }

    /// <summary>Answers every POST whose path ends with <paramref name="endpoint"/>.</summary>
    public ScriptedHttpHandler On(string endpoint, Func<RecordedRequest, ScriptedReply> answer)
    {
        lock (gate) routes[endpoint] = answer;
        return this;
    }

    public ScriptedHttpHandler On(string endpoint, string body, int status = 200) => On(endpoint, _ => new ScriptedReply(status, body));

    public RecordedRequest Single(string endpoint) => Xunit.Assert.Single(Requests, r => r.Path.EndsWith(endpoint, StringComparison.Ordinal));
    public IEnumerable<RecordedRequest> To(string endpoint) => Requests.Where(r => r.Path.EndsWith(endpoint, StringComparison.Ordinal));

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken ct)
    {
        // Answer off the caller's thread, as a real network does, so the frame loop never blocks.
        await Task.Yield();
        var body = request.Content is null ? "" : await request.Content.ReadAsStringAsync(ct);
        var recorded = new RecordedRequest(request.RequestUri!, body, request.Headers.Authorization?.ToString());
        Func<RecordedRequest, ScriptedReply>? answer;
        lock (gate)
        {
            requests.Add(recorded);
            // With no match the default pair has a null Value, which leads to the 404 below. If
            // several endings fit one path, the first one enumerated wins.
            answer = routes.FirstOrDefault(r => recorded.Path.EndsWith(r.Key, StringComparison.Ordinal)).Value;
        }
        // Runs outside the lock, so a slow answer does not hold up other requests.
        var reply = answer?.Invoke(recorded) ?? new ScriptedReply(404, "not scripted");
        // The request is already recorded here, so a test can still count attempts that failed.
        if (reply.NetworkFailure) throw new HttpRequestException("Connection refused (scripted)");
        var response = new HttpResponseMessage((HttpStatusCode)reply.Status) { Content = new StringContent(reply.Body, Encoding.UTF8, "text/html") };
        foreach (var (k, v) in reply.Headers) response.Headers.TryAddWithoutValidation(k, v);
        return response;
    }
}

public sealed record ScriptedReply(int Status, string Body, bool NetworkFailure = false)
{
    public Dictionary<string, string> Headers { get; } = new();
    public static ScriptedReply Ok(string body) => new(200, body);
    public static ScriptedReply Down() => new(0, "", NetworkFailure: true);
}

public sealed record RecordedRequest(Uri Url, string Body, string? Authorization)
{
    /// <summary>
    /// Leaves out the query string, so endpoints match with or without one.
    /// </summary>
    public string Path => Url.AbsolutePath;

    /// <summary>The form fields in the order they were sent, decoded.</summary>
    public IReadOnlyList<(string Name, string Value)> Fields => Body.Length == 0 ? [] :
        Body.Split('&').Select(p => p.Split('=', 2))
            .Select(kv => (Decode(kv[0]), kv.Length > 1 ? Decode(kv[1]) : "")).ToList();

    /// <summary>
    /// Throws if the field is missing or was sent twice.
    /// </summary>
    public string Field(string name) => Fields.Single(f => f.Name == name).Value;
    public IEnumerable<string> FieldNames => Fields.Select(f => f.Name);

    /// <summary>
    /// Plus signs must become spaces before unescaping: "a%2Bb+c" gives "a+b c", while the other
    /// order would lose the escaped plus.
    /// </summary>
    private static string Decode(string s) => Uri.UnescapeDataString(s.Replace('+', ' '));
}
