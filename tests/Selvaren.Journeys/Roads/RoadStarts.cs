using Selvaren.App.Core;
using Selvaren.App.World;
using Selvaren.Testing;

namespace Selvaren.Journeys.Roads;

/// <summary>
/// Every start a person can have: what the start screens show first follows from the choices kept on the device
/// (start screen hidden, training skipped, the switch screen switched off with or without the learning screen
/// seen), from being registered, and from starting in the headset.
/// </summary>
public static class RoadStarts
{
    public sealed record Start(string Name, bool Register, bool Headset, Action<TestWorld> Choices);

    public static readonly Start[] All =
    [
        new("a new user", false, false, _ => { }),
        new("a registered user", true, false, _ => { }),
        new("start screen hidden", false, false, w => w.Prefs.SetInt(PrefKeys.Int.IntroScreen, 1)),
        new("training skipped", false, false, w => w.Prefs.SetInt(PrefKeys.Int.SkipLearningScreen, 1)),
        new("switch screen off, learning not seen", false, false, w => SwitchScreenOff(w)),
        new("switch screen off, learning seen", false, false, w =>
        {
            SwitchScreenOff(w);
            w.Platform.Files.WriteText(StartScreenFiles.LearningScreen, w.Platform.Json.ToJson(new StartScreenFiles.ScreenDisplayLearning { jsonDontShowLearning = true }));
        }),
        new("in the headset", false, true, _ => { }),
    ];

    /// <summary>"Don't show this screen again" on the switch screen, as a person ticks it.</summary>
    private static void SwitchScreenOff(TestWorld w)
    {
        w.Load("switchtoVR").Step(2);
        w.SetToggle("DontShow", true).Step(2);
    }
}
