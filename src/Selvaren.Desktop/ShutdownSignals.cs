using System.Runtime.InteropServices;

namespace Selvaren.Desktop;

/// <summary>
/// SIGINT and SIGTERM ask the frame loop to finish, so the run ends as closing the window does:
/// the loop returns, the store is closed and the embedded backend stopped.
/// </summary>
public sealed class ShutdownSignals : IDisposable
{
    private readonly PosixSignalRegistration[] registrations;
    private volatile string? received;

    public ShutdownSignals()
    {
        registrations = [PosixSignalRegistration.Create(PosixSignal.SIGINT, Handle), PosixSignalRegistration.Create(PosixSignal.SIGTERM, Handle)];
    }

    public bool Requested => received is not null;
    /// <summary>The signal that asked, for the log.</summary>
    public string? Received => received;

    private void Handle(PosixSignalContext context)
    {
        // Not the runtime's immediate exit: the loop finishes its frame and shuts down in order.
        context.Cancel = true;
        received = context.Signal.ToString();
    }

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
    }
}
