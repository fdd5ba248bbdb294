namespace Selvaren.App.Core;

/// <summary>The texts shown when a request fails, shared by several screens.</summary>
public static class FailureTexts
{
    public const string SessionEnded = "Your session has ended: please log on again";
    public const string Unreachable = "Could not reach the server. Check your connection and try again.";
    public const string Insecure = "Could not make a secure connection to the server. Please try again later.";
    public const string TooSlow = "The server took too long to answer. Please try again.";
    public const string ServerFault = "The server had a problem. Please try again in a moment.";
    public const string TooManyAttempts = "Too many attempts: please wait a minute and try again.";

    /// <summary>
    /// The short line the status bar shows for a failed request, beside whatever the screen says itself;
    /// null for the refusal an unregistered device is meant to get (user 0 is nobody), which its screens explain.
    /// </summary>
    public static string? Short(Selvaren.Platform.FormReply reply, bool registered = true) => reply switch
    {
        { StatusCode: 403 } when !registered => null,
        { SessionEnded: true } => SessionEnded,
        { NetworkError: true } when reply.Error.Contains("SSL", StringComparison.OrdinalIgnoreCase) => Insecure,
        { NetworkError: true } when reply.Error.Contains("Timeout", StringComparison.OrdinalIgnoreCase) => TooSlow,
        { NetworkError: true } => Unreachable,
        { StatusCode: 429 } => TooManyAttempts,
        { StatusCode: >= 500 } => ServerFault,
        _ => $"The server refused that (HTTP {reply.StatusCode}). Please try again or contact us.",
    };

    public const string Mothership = "Sorry, we failed to connect to the mothership. Please try again";

    public static string Problem(string errorDescription) => "We hit a problem: (" + errorDescription + "). Please continue";

    public static string ErrorReport(string errorReportAddress, string errorDescription) =>
        "Oops, sorry but that didn't work. Please can you email us at " + ErrorReportTail(errorReportAddress, errorDescription);

    /// <summary>The bio form's wording.</summary>
    public static string ErrorReportBio(string errorReportAddress, string errorDescription) =>
        "Oops, sorry but that didn't work. Can you email us at " + ErrorReportTail(errorReportAddress, errorDescription);

    private static string ErrorReportTail(string address, string description) =>
        address + "; tell us what you were trying to do and the error message that follows and if we can replicate you will receive 1000 pluvos: <b>" + description + "</b>";
}
