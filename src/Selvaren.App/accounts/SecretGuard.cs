using Selvaren.App.Core;
using Selvaren.Engine;

namespace Selvaren.App.Accounts;

/// <summary>
/// Screens that send a password or reset code ask first whether it may go to the backend, so the
/// person sees why nothing was sent instead of a silent failure.
/// </summary>
internal static class SecretGuard
{
    /// <summary>The refusal text when the backend would get the secret over plain HTTP to another host.</summary>
    public static string? Refusal(Component owner, string endpoint)
    {
        var settings = owner.Runtime.Get<AppSettings>();
        return Backend.RefusesSecret(settings.backendBaseUrl.TrimEnd('/') + endpoint);
    }

    /// <summary>Shows the refusal, logs it and says whether the request must not be sent.</summary>
    public static bool Refused(Component owner, string endpoint, Label? shownIn)
    {
        if (Refusal(owner, endpoint) is not { } refusal) return false;
        owner.Log(endpoint + " not sent: " + refusal);
        if (shownIn is not null) shownIn.text = refusal;
        return true;
    }
}
