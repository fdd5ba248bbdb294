namespace Selvaren.App.Core;

/// <summary>Application settings: from appsettings.json, the environment and the command line.</summary>
public sealed class AppSettings
{
    public const string LoopbackDefault = "http://127.0.0.1:5180";

    public string backendBaseUrl { get; set; } = LoopbackDefault;
    public string developmentBaseUrl { get; set; } = LoopbackDefault;
    public string errorReportAddress { get; set; } = "support@selvaren.app";
    /// <summary>Quoted when the backend could not make a reset code.</summary>
    public string resetCodeProblemAddress { get; set; } = "support@selvaren.app";
    /// <summary>Quoted when a reset code is refused, for a reset by hand.</summary>
    public string manualResetAddress { get; set; } = "support@selvaren.app";
    /// <summary>Address quoted where Pluvos are paid out by hand.</summary>
    public string payoutSupportAddress { get; set; } = "support@selvaren.app";
    /// <summary>Film links by name (outcome films, hospital films).</summary>
    public Dictionary<string, string> filmLinks { get; set; } = new();

    /// <summary>Where the backend writes reset codes as mail files when it sends no mail; null when it mails them.</summary>
    public string? ResetCodeFolder { get; private set; }

    /// <summary>The backend this app hosts sends no mail: its reset codes land as files in <paramref name="folder"/>.</summary>
    public void KeepResetCodesIn(string folder) => ResetCodeFolder = folder;

    private bool embeddedOnOtherPort;

    /// <summary>The app hosts the backend itself, so its accounts live on this device.</summary>
    public bool UsesEmbeddedBackend => embeddedOnOtherPort || string.Equals(backendBaseUrl.TrimEnd('/'), LoopbackDefault, StringComparison.OrdinalIgnoreCase);

    /// <summary>The embedded backend serves another loopback port, as the default one was taken: requests go there.</summary>
    public void EmbeddedBackendServesOn(string url)
    {
        embeddedOnOtherPort = true;
        backendBaseUrl = url;
    }
}
