using System.Globalization;
using Selvaren.App.Content;
using Selvaren.App.Core;
using Selvaren.App.World;
using Selvaren.Engine;

namespace Selvaren.App.Risk;

/// <summary>
/// The CT scan wait: the appointment is fixed 50 hours after the first visit and never moves; each visit
/// shows the time left, or that the scanner is ready, and refreshes delaynotification for the router.
/// </summary>
public sealed class setCTdate : Component, ICtScanPanel
{
    public const int WaitMinutes = 3000;
    public const string Relieved = "You must be very relieved. What a happy result. Feel free to explore Selvaren, there is plenty else to discover. If you want to see how it may have turned out, with a little less luck, choose to 'See a different path'";
    public const string Ready = "They are now ready for your CT scan, thanks for your patience. Either look for the skateboard or else look at the sign for three seconds... you know the drill";

    public Label? displayCountdown;
    public SceneObject? Notsend, exploreContent, movement, TPtoFilm, onWeGo;
    public string goodResultFilmLink = "";
    /// <summary>The setting that names the good CT-result film; empty keeps <see cref="goodResultFilmLink"/>.</summary>
    public string goodResultFilm = "";

    /// <summary>
    /// Only a wait that is on show fixes the appointment: the panel is in the world scene from the first visit
    /// to the world on, long before the person reaches the wait. The hub prepares it whenever it shows it.
    /// </summary>
    public override void Start()
    {
        if (Object.ActiveInHierarchy) setScene();
    }

    public void setScene()
    {
        var p = Prefs;
        var clock = Platform.Clock;
        if (!p.HasKey(PrefKeys.Text.CTstartpoint)) p.SetString(PrefKeys.Text.CTstartpoint, CtDateCode.EncodeText(clock.UtcNow.AddMinutes(WaitMinutes)));
        var goodLink = FilmLinks.Pick(this, goodResultFilm, goodResultFilmLink);
        if (goodLink.Length > 0 && p.GetString(PrefKeys.Text.VideoUrl) == goodLink)
        {
            Show(Relieved);
            p.DeleteKey(PrefKeys.Text.VideoUrl);
            Notsend?.SetActive(false);
            onWeGo?.SetActive(true);
            return;
        }
        onWeGo?.SetActive(false);
        if (!CtDateCode.TryDecode(p.GetString(PrefKeys.Text.CTstartpoint), out var appointment))
        {
            Log("CTstartpoint does not hold a date code; the wait is not shown");
            return;
        }
        var span = appointment - clock.UtcNow;
        p.SetInt(PrefKeys.Int.DelayNotification, (int)Math.Clamp(Math.Truncate(span.TotalMinutes), int.MinValue, int.MaxValue));
        var waiting = span >= TimeSpan.Zero;
        Show(waiting ? WaitingText(span) : Ready);
        Notsend?.SetActive(waiting);
        exploreContent?.SetActive(waiting);
        movement?.SetActive(!waiting);
        TPtoFilm?.SetActive(!waiting);
    }

    public static string WaitingText(TimeSpan span) =>
        "You will be able to go for your CT Scan in: " + span.Days.ToString("00", CultureInfo.InvariantCulture) + " days and "
        + span.Hours.ToString("00", CultureInfo.InvariantCulture)
        + " hours. If you want a notification when the scanner is ready, choose the button above. Other reminders (your drinks, quit milestones) come only if you turn them on in My profile.";

    private void Show(string text)
    {
        if (displayCountdown is not null) displayCountdown.text = text;
    }
}
