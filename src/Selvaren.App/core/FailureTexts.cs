namespace Selvaren.App.Core;

/// <summary>The texts shown when a request fails, shared by several screens.</summary>
public static class FailureTexts
{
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
