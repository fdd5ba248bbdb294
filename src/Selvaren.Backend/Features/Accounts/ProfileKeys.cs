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
}
