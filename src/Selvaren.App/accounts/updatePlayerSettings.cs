using Selvaren.App.Core;
using Selvaren.Engine;

namespace Selvaren.App.Accounts;

/// <summary>The profile toggles for the start, switch-to-VR and training screens; they write the store only.</summary>
public sealed class updatePlayerSettings : Component
{
    public Toggle? IntroScreen;
    /// <summary>On when the switch-to-VR screen is skipped.</summary>
    public Toggle? SwitchtoVR;
    /// <summary>On when the training screen is skipped.</summary>
    public Toggle? Training;

    public int IntroScreenset { get; private set; }
    public int SwitchtoVRset { get; private set; }
    public int Trainingset { get; private set; }

    public override void Start()
    {
        // Setting a toggle raises its change handler, which stores the same value again.
        if (StoredFlag(PrefKeys.Int.IntroScreen) is { } intro && IntroScreen is not null) IntroScreen.IsOn = intro == 1;
        if (StoredFlag(PrefKeys.Int.SwitchtoVR) is { } vr && SwitchtoVR is not null) SwitchtoVR.IsOn = vr == 0;
        if (StoredFlag(PrefKeys.Int.SkipLearningScreen) is { } skip && Training is not null) Training.IsOn = skip == 1;
    }

    private int? StoredFlag(string key) =>
        Prefs.HasKey(key) && Prefs.GetInt(key, -1) is var v and (0 or 1) ? v : null;

    public void OnChangeFirstScreen()
    {
        IntroScreenset = IntroScreen is { IsOn: true } ? 1 : 0;
        Prefs.SetInt(PrefKeys.Int.IntroScreen, IntroScreenset);
    }

    public void OnChangeSwitchVR()
    {
        SwitchtoVRset = SwitchtoVR is { IsOn: true } ? 0 : 1;
        Prefs.SetInt(PrefKeys.Int.SwitchtoVR, SwitchtoVRset);
    }

    public void OnChangeTraining()
    {
        Trainingset = Training is { IsOn: true } ? 1 : 0;
        Prefs.SetInt(PrefKeys.Int.SkipLearningScreen, Trainingset);
    }
}
