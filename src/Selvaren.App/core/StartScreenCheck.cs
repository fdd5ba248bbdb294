using Selvaren.Engine;

namespace Selvaren.App.Core;

/// <summary>The start-screen check shared by the first scene's components.</summary>
internal static class StartScreenCheck
{
    /// <summary>
    /// Reads IntroScreen; 1 sends the user straight to the dashboard as the app opens. A person who asks for the
    /// start screen later ("Back to the start screen") gets it, rather than the dashboard they pressed it on.
    /// </summary>
    public static int Run(Component c)
    {
        var hide = c.Prefs.GetInt(PrefKeys.Int.IntroScreen);
        if (hide == 1 && c.Scenes.History.Count <= 1) c.Scenes.LoadScene("dashboard");
        return hide;
    }

    /// <summary>First-launch Pluvos, once until a full reset.</summary>
    public static void GiveFirstLaunch(Component c, int pluvos, bool writeSpent)
    {
        var prefs = c.Prefs;
        // One transaction: a kill between the flag and the Pluvos would lose the Pluvos for good.
        prefs.WriteTogether(batch =>
        {
            if (!Paid(prefs))
            {
                batch.SetInt(PrefKeys.Int.CreditsGiven, 1).SetInt(PrefKeys.Int.PluvosEarnt, pluvos).SetInt(PrefKeys.Int.PluvosBalance, pluvos);
                if (writeSpent) batch.SetInt(PrefKeys.Int.PluvosSpent, 0);
            }
            if (!prefs.HasKey(PrefKeys.Int.SkipLearningScreen)) batch.SetInt(PrefKeys.Int.SkipLearningScreen, 0);
        });
    }

    /// <summary>
    /// The flag with no counter beside it is what an older version left when killed between its writes:
    /// nothing else removes both counters short of a full reset, so those Pluvos are paid again.
    /// </summary>
    private static bool Paid(Platform.IPreferences prefs) =>
        prefs.HasKey(PrefKeys.Int.CreditsGiven) && (prefs.HasKey(PrefKeys.Int.PluvosEarnt) || prefs.HasKey(PrefKeys.Int.PluvosBalance));
}

public sealed class firstLoad : Component
{
    public int HideStartScreen;

    public override void Start()
    {
        StartScreenCheck.GiveFirstLaunch(this, 10000, writeSpent: false);
        redirect();
    }

    public void redirect() => HideStartScreen = StartScreenCheck.Run(this);
}

public sealed class initialcredits : Component
{
    public override void Start() => StartScreenCheck.GiveFirstLaunch(this, 5000, writeSpent: true);
}

public sealed class ignoreFirstVisit : Component
{
    public int HideStartScreen;
    /// <summary>The toggle that hides the start screen.</summary>
    public Toggle? toggle;

    public override void Start()
    {
        HideStartScreen = StartScreenCheck.Run(this);
        // Opened again later, the screen shows the choice kept.
        if (toggle is not null) toggle.isOn = HideStartScreen == 1;
    }

    public void changeToggle()
    {
        HideStartScreen = toggle is { IsOn: true } ? 1 : 0;
        Prefs.SetInt(PrefKeys.Int.IntroScreen, HideStartScreen);
    }
}

/// <summary>The full reset: the session token, every stored key, the kept files and the scheduled reminders go.</summary>
public sealed class deleteplayerprefs : Component
{
    public override void Start()
    {
        // The token goes first: a kill in between must not leave a secret behind a reset device.
        Platform.Tokens.Clear();
        Prefs.DeleteAll();
        Platform.Files.DeleteAll();
        Platform.Notifications.CancelAll();
    }
}
