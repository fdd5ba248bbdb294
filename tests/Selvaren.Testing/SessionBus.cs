/*
 * Runs a separate dbus-daemon process and connects a listener to it that answers as the desktop's
 * notification service. StartAsync launches the daemon, reads its address, registers the Recorder
 * and claims the name; only then does the caller get the bus. Code under test connects to Address,
 * and the test reads the resulting calls from Calls. DisposeAsync ends both the connection and the
 * process.
 */
using System.Diagnostics;
using Tmds.DBus.Protocol;

namespace Selvaren.Testing;

/// <summary>
/// A private session bus (a real dbus-daemon) with a small listener that owns the desktop
/// notification name and records the calls it gets.
/// </summary>
public sealed class SessionBus : IAsyncDisposable
{
    private readonly Process daemon;
    private readonly DBusConnection listener;

    private SessionBus(Process daemon, string address, DBusConnection listener, Recorder calls)
    {
        this.daemon = daemon;
        Address = address;
        this.listener = listener;
        Calls = calls;
    }

    public string Address { get; }
    public Recorder Calls { get; }

    public static async Task<SessionBus> StartAsync()
    {
        // Without forking, the started process is the daemon itself, so Kill later reaches it. The
        // address goes to descriptor 1, the redirected output.
        var daemon = Process.Start(new ProcessStartInfo("dbus-daemon", "--session --nofork --print-address=1")
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        }) ?? throw new InvalidOperationException("dbus-daemon did not start");
        // Waits for the daemon's first line; null means its output closed without one.
        var address = (await daemon.StandardOutput.ReadLineAsync())?.Trim();
        if (string.IsNullOrEmpty(address)) throw new InvalidOperationException("dbus-daemon printed no address");
        var listener = new DBusConnection(address);
        await listener.ConnectAsync();
        var calls = new Recorder();
        // Registered before the name is requested, so whoever finds the name on the bus also finds
        // a handler behind it.
        listener.AddMethodHandler(calls);
        await listener.RequestNameAsync("org.freedesktop.Notifications", RequestNameOptions.Default);
        return new SessionBus(daemon, address, listener, calls);
    }

    public async ValueTask DisposeAsync()
    {
        listener.Dispose();
        daemon.Kill();
        await daemon.WaitForExitAsync();
        daemon.Dispose();
    }

    /// <summary>Answers Notify with increasing ids and CloseNotification with nothing; keeps each call.</summary>
    public sealed class Recorder : IPathMethodHandler
    {
        private readonly object gate = new();
        private readonly List<string> calls = new();
        /// <summary>
        /// The first notification gets 40, the next 41.
        /// </summary>
        private uint nextId = 40;

        public string Path => "/org/freedesktop/Notifications";
        public bool HandlesChildPaths => false;

        public IReadOnlyList<string> All { get { lock (gate) return calls.ToList(); } }

        public ValueTask HandleMethodAsync(MethodContext context)
        {
            var request = context.Request;
            var reader = request.GetBodyReader();
            switch (request.MemberAsString)
            {
                case "Notify":
                    // The body can only be read in order, so the replaced id and the icon are read
                    // and dropped to reach the summary. A replacing call therefore gets a new id
                    // too.
                    var app = reader.ReadString();
                    reader.ReadUInt32();
                    reader.ReadString();
                    var summary = reader.ReadString();
                    var body = reader.ReadString();
                    uint id;
                    // One lock covers id and entry, so the list stays in id order, with entries
                    // like "Notify 40 App: Title | Text". Recording before the reply means a
                    // caller that has its answer can already find the call in All.
                    lock (gate) { id = nextId++; calls.Add($"Notify {id} {app}: {summary} | {body}"); }
                    using (var writer = context.CreateReplyWriter("u"))
                    {
                        writer.WriteUInt32(id);
                        context.Reply(writer.CreateMessage());
                    }
                    break;
                case "CloseNotification":
                    var closed = reader.ReadUInt32();
                    lock (gate) calls.Add($"Close {closed}");
                    // The empty signature is a reply without values; it still lets the caller's
                    // wait end.
                    using (var writer = context.CreateReplyWriter(""))
                        context.Reply(writer.CreateMessage());
                    break;
                default:
                    // Other members get an error reply and leave no entry in All.
                    context.ReplyUnknownMethodError();
                    break;
            }
            return ValueTask.CompletedTask;
        }
    }
}
