/*
 * Gives the HTTP client tests a scriptable server in the same process. The constructor picks a
 * port, starts the listener and runs Serve in the background; Serve records each request in
 * Requests and then hands it to Answer. Dispose closes the listener, which ends that loop.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Selvaren.Platform.Tests;

/// <summary>A real HTTP server on a loopback port that records each request and answers what the test scripts.</summary>
internal sealed class LoopbackServer : IDisposable
{
    private readonly HttpListener listener = new();
    private readonly Task loop;

    public LoopbackServer(Func<HttpListenerRequest, HttpListenerResponse, Task>? answer = null)
    {
        Answer = answer ?? ((_, response) => Reply(response, 200, "OK"));
        // An HttpListener prefix needs a concrete port number, so one is found before listening
        // starts.
        Port = FreePort();
        listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
        listener.Start();
        loop = Task.Run(Serve);
    }

    public int Port { get; }
    public string Url(string path = "/php_scripts/login.php") => $"http://127.0.0.1:{Port}{path}";
    /// <summary>
    /// Read anew for every request, so a test can replace it between two calls.
    /// </summary>
    public Func<HttpListenerRequest, HttpListenerResponse, Task> Answer { get; set; }
    public ConcurrentQueue<Recorded> Requests { get; } = new();

    public sealed record Recorded(string Method, string? ContentType, string Body, string? Authorization);

    public static async Task Reply(HttpListenerResponse response, int status, string body, string contentType = "text/plain; charset=utf-8")
    {
        response.StatusCode = status;
        response.ContentType = contentType;
        var bytes = Encoding.UTF8.GetBytes(body);
        await response.OutputStream.WriteAsync(bytes);
        // Closing completes the response; a custom Answer has to do the same or the client keeps
        // waiting.
        response.Close();
    }

    /// <summary>A port that was free a moment ago and now refuses connections.</summary>
    public static int FreePort()
    {
        // Port 0 lets the system choose; the real number is known only after Start.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public void Dispose()
    {
        // Closing makes the pending GetContextAsync throw, and Serve returns on that exception.
        // The wait is capped at five seconds.
        listener.Close();
        try { loop.Wait(TimeSpan.FromSeconds(5)); } catch (AggregateException) { }
    }

    private async Task Serve()
    {
        while (listener.IsListening)
        {
            HttpListenerContext context;
            try { context = await listener.GetContextAsync(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            using var reader = new StreamReader(context.Request.InputStream, Encoding.UTF8);
            var body = await reader.ReadToEndAsync();
            // The request is queued before it is answered, so a test that has its reply will find
            // the request here.
            Requests.Enqueue(new Recorded(context.Request.HttpMethod, context.Request.ContentType, body, context.Request.Headers["Authorization"]));
            // Not awaited, so an answer that is held back does not stop the loop from accepting
            // the next request.
            _ = Answer(context.Request, context.Response);
        }
    }
}
