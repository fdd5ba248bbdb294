/*
 * Builds the Runtime from the platform services, settings and scene library passed in, registers
 * the objects the app's components share, then applies stored volumes to the audio levels and
 * places the reminders.
 */
using System.Reflection;
using Selvaren.App.Core;
using Selvaren.Engine;
using Selvaren.Platform;

namespace Selvaren.App;

/// <summary>Puts the runtime together with the app's components, scenes and settings.</summary>
public static class SelvarenApp
{
    public const string StartScene = "start";

    public static Runtime CreateRuntime(PlatformServices platform, AppSettings settings, SceneLibrary scenes, params Assembly[] moreComponents)
    {
        // The order matters: the runtime needs this registry, and ViewComfort and ReminderKeeper
        // need the runtime.
        var registry = new ComponentRegistry([typeof(SelvarenApp).Assembly, .. moreComponents]);
        var runtime = new Runtime(platform, scenes, registry);
        runtime.Register(settings);
        runtime.Register(new SceneTexts(Texts.T));
        runtime.Register(new World.ViewComfort(runtime));
        runtime.Register(World.DwellPace.Load(platform.Prefs));
        World.StoredVolumes.Apply(platform.Prefs, platform.Audio.Levels);
        Reminders.ReminderKeeper.Place(runtime);
        return runtime;
    }
}
