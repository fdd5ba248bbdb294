using Selvaren.App.Accounts;
using Selvaren.App.Core;
using Selvaren.Engine;
using Selvaren.Platform;

namespace Selvaren.App.World;

/// <summary>The start-screen files and their one member each.</summary>
public static class StartScreenFiles
{
    public const string SwitchScreen = "/ScreenDisplay.json";
    public const string LearningScreen = "/ScreenDisplayLearning.json";

    public sealed class ScreenDisplay
    {
        public bool jsonDontShowVRScreenDisplay;
    }

    public sealed class ScreenDisplayLearning
    {
        public bool jsonDontShowLearning;
    }

    /// <summary>The file's record, or null when it is absent or unreadable (set aside).</summary>
    public static T? Read<T>(Component c, string file) where T : class, new() =>
        c.Platform.Files.ReadRecord<T>(file, "your start screen choices");
}

/// <summary>Skips the switch-to-VR screen when the person said not to show it.</summary>
public sealed class InterSkipSwitchToVr : Component
{
    public override void Start()
    {
        var display = StartScreenFiles.Read<StartScreenFiles.ScreenDisplay>(this, StartScreenFiles.SwitchScreen);
        if (display is not { jsonDontShowVRScreenDisplay: true }) return;
        var learningFile = Platform.Files.Exists(StartScreenFiles.LearningScreen);
        if (!learningFile)
        {
            Scenes.LoadScene("learning");
            return;
        }
        var learning = StartScreenFiles.Read<StartScreenFiles.ScreenDisplayLearning>(this, StartScreenFiles.LearningScreen);
        if (learning is null) return;
        Scenes.LoadScene(learning.jsonDontShowLearning ? "startup" : "learning");
    }
}

/// <summary>Keeps the switch screen's don't-show toggle in its file, whatever the screen shows last.</summary>
public sealed class ScreenDisplaySwitchVR : Component
{
    public Toggle? dontShowToggle;
    private string? written;

    public override void Start()
    {
        if (StartScreenFiles.Read<StartScreenFiles.ScreenDisplay>(this, StartScreenFiles.SwitchScreen) is { } stored && dontShowToggle is not null)
            dontShowToggle.IsOn = stored.jsonDontShowVRScreenDisplay;
    }

    public override void Update(float deltaTime)
    {
        var text = Platform.Json.ToJson(new StartScreenFiles.ScreenDisplay { jsonDontShowVRScreenDisplay = dontShowToggle is { IsOn: true } });
        // The state is kept every frame; an unchanged state is not written again.
        if (text == written) return;
        Platform.Files.WriteText(StartScreenFiles.SwitchScreen, text);
        written = text;
    }

    public void onChangeShowVRScreenDisplay(bool value) { }
}

/// <summary>The learning screen: its don't-show toggle and the way on into the world.</summary>
public sealed class ScreenDisplayLearning : Component
{
    public Toggle? dontShowToggle;
    private int switchToVr;

    public override void Start()
    {
        switchToVr = Prefs.GetInt(PrefKeys.Int.SwitchtoVR);
        if (dontShowToggle is not null) dontShowToggle.IsOn = Prefs.GetInt(PrefKeys.Int.SkipLearningScreen) == 1;
    }

    public void onChangeDontShowLearning() =>
        Prefs.SetInt(PrefKeys.Int.SkipLearningScreen, dontShowToggle is { IsOn: true } ? 1 : 0);

    /// <summary>
    /// Goes on, and keeps in the learning file that the person has been through this screen: the switch
    /// screen, once switched off, sends a person on to learning until that file says so, and would
    /// otherwise send them straight back here.
    /// </summary>
    public void toSelvaren()
    {
        var seen = new StartScreenFiles.ScreenDisplayLearning { jsonDontShowLearning = true };
        Platform.Files.WriteText(StartScreenFiles.LearningScreen, Platform.Json.ToJson(seen));
        Scenes.LoadScene(switchToVr != 0 ? "everything" : "switchtoVR");
    }
}

/// <summary>The switch screen's toggle and buttons; it goes on to the world when the screen is switched off.</summary>
public sealed class SetSkipVRSwitchScene : Component
{
    public Toggle? dontShowToggle;

    public override void Start()
    {
        if (!Prefs.HasKey(PrefKeys.Int.SwitchtovrLowerCase))
        {
            if (dontShowToggle is not null) dontShowToggle.IsOn = false;
            return;
        }
        if (Prefs.GetInt(PrefKeys.Int.SwitchtoVR) != 0) return;
        Scenes.LoadScene("everything");
    }

    public void onChangeShowVRScreenDisplay(bool value)
    {
        Prefs.SetInt(PrefKeys.Int.SwitchtoVR, dontShowToggle is { IsOn: true } ? 0 : 1);
        if (Registered.Is(Prefs)) FindByType<updateuserdb>()?.callToUpdate();
    }

    public void goToSelvaren() => Scenes.LoadScene("everything");

    public void goDashboard() => Scenes.LoadScene("dashboard");
}

/// <summary>The same redirect past the switch screen, on its own.</summary>
public sealed class skipscreen : Component
{
    public override void Start()
    {
        if (Prefs.HasKey(PrefKeys.Int.SwitchtovrLowerCase) && Prefs.GetInt(PrefKeys.Int.SwitchtoVR) == 0) Scenes.LoadScene("everything");
    }
}

/// <summary>A button into the world that passes the switch screen unless it was switched off.</summary>
public sealed class toSelvaren : Component
{
    public void Selvaren() => Scenes.LoadScene(Prefs.GetInt(PrefKeys.Int.SwitchtoVR) != 0 ? "everything" : "switchtoVR");
}
