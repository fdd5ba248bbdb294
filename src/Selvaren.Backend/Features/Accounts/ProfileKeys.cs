namespace Selvaren.Backend.Features.Accounts;

/// <summary>Profile values are kept under the device's own preference key names.</summary>
public static class ProfileKeys
{
    public const string IntroScreen = nameof(IntroScreen);
    public const string SwitchtoVR = nameof(SwitchtoVR);
    public const string SkipLearningScreenInt = nameof(SkipLearningScreenInt);
    public const string creditsgiven = nameof(creditsgiven);
    public const string returnToScene = nameof(returnToScene);
    public const string stage = nameof(stage);
    public const string CTstartpoint = nameof(CTstartpoint);
    public const string behaviour = nameof(behaviour);
    public const string habitsdone = nameof(habitsdone);
    public const string hospitalScene = nameof(hospitalScene);
    public const string JCP = nameof(JCP);

    /// <summary>
    /// Every key the app stores on a device, which updateUser.php keeps as it is named (hyphens and all);
    /// the user id itself is not a profile value.
    /// </summary>
    public static readonly IReadOnlySet<string> Pushable = new HashSet<string>(StringComparer.Ordinal)
    {
        "username", "fname", "creditsGiven", creditsgiven, IntroScreen, SkipLearningScreenInt, SwitchtoVR, "switchtovr",
        "Training", stage, behaviour, "nextscene", "returntoscene", returnToScene, "VideoUrl", habitsdone, CTstartpoint,
        "delaynotification", "notificationsent", JCP, hospitalScene, "setCat", "whichday", "ReturnVisitor", "screenCounter",
        "pluvosEarnt", "pluvosBought", "pluvosSpent", "pluvosBalance", "pluvosP", "VRerror", "EyesGood", "badgescore",
        "HideTraining", "feedback", "voted", "difficulty", "music-volume", "sound-volume", "voice-volume", "tips", "bloom",
    };
}
