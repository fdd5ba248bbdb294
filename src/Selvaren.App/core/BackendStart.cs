using Selvaren.Engine;

namespace Selvaren.App.Core;

/// <summary>
/// The embedded backend starts beside the first frames. What talks to it waits until it serves, so a
/// request goes to the address it answers on and carries the session token that followed it there.
/// </summary>
public sealed class BackendStart(Task started)
{
    /// <summary>A backend that serves already, or one that another program hosts.</summary>
    public static readonly BackendStart Served = new(Task.CompletedTask);

    public Task Started { get; } = started;

    public static BackendStart Of(Runtime runtime) => runtime.TryGet<BackendStart>() ?? Served;

    /// <summary>Calls <paramref name="send"/> once the backend serves: at once when it does already.</summary>
    public Task<T> Then<T>(Func<Task<T>> send) => Started.IsCompleted ? send() : After(send);

    /// <summary>Blocks until the start is over, however it ended; for checks that read the address it ends on.</summary>
    public void Wait()
    {
        if (!Started.IsCompleted) ((IAsyncResult)Started).AsyncWaitHandle.WaitOne();
    }

    private async Task<T> After<T>(Func<Task<T>> send)
    {
        // A start that failed was logged where it failed; the request then meets no server and says so.
        await Started.ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);
        return await send().ConfigureAwait(false);
    }
}
