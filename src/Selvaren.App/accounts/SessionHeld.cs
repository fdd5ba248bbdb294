using Selvaren.App.Core;
using Selvaren.Engine;

namespace Selvaren.App.Accounts;

/// <summary>
/// Logged on means a user id and the sign-in that goes with it. A device whose sign-in was dropped (it ended,
/// or its file was damaged) keeps the id and is asked to log on again.
/// </summary>
public static class SessionHeld
{
    public static bool By(Component c)
    {
        if (!Registered.Is(c.Prefs)) return false;
        // While the embedded backend starts it may move the token to the port it ends on: any kept token counts.
        if (!BackendStart.Of(c.Runtime).Started.IsCompleted) return c.Platform.Tokens.Holds;
        return Uri.TryCreate(c.Runtime.Get<AppSettings>().backendBaseUrl, UriKind.Absolute, out var backend)
               && c.Platform.Tokens.TokenFor(backend) is not null;
    }
}
