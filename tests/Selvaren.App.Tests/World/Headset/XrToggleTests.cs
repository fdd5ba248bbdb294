/*
 * Tests how scene scripts and the person's own switching turn headset mode on and off in
 * StereoXrRuntime. The runtime has two states that the tests check apart: initialised, and showing
 * in the headset. The scripts act as their scene starts, so the runtime is prepared before Load.
 * The later classes use the app's own scenes to check that the mode lasts and that the last choice
 * counts.
 */
using Selvaren.Platform;
using Selvaren.Testing;

namespace Selvaren.App.Tests.World.Headset;

/// <summary>The scripts that switch headset mode as their scenes start.</summary>
public class XrToggleTests
{
    /// <summary>
    /// Builds a scene holding the given script line, plus an everything scene for the redirecting
    /// script. It is returned unloaded so that a test can still change the runtime before the
    /// script starts.
    /// </summary>
    private static TestWorld World(string component, bool headset)
    {
        var w = TestWorld.WithScenes($"""
            scene here
            object Logic
              {component}
            """, "scene everything");
        ((StereoXrRuntime)w.Platform.Xr).Available = headset;
        return w;
    }

    private static StereoXrRuntime Xr(TestWorld w) => (StereoXrRuntime)w.Platform.Xr;

    [Fact]
    public void Manual_control_starts_headset_mode_after_the_wait_and_stops_it_as_long_after()
    {
        using var w = World("ManualXRControl waitTime=10", headset: true).Load("here");
        // With a wait of 10 the checks fall at 9.9 seconds (not initialised), 10.1 (on), 19.9
        // (still on) and 20.2 (off and no longer initialised).
        w.StepSeconds(9.9f);
        Assert.False(Xr(w).IsInitializationComplete);
        w.StepSeconds(0.2f);
        Assert.True(Xr(w).HeadsetOn);
        w.StepSeconds(9.8f);
        Assert.True(Xr(w).HeadsetOn);
        w.StepSeconds(0.3f);
        Assert.False(Xr(w).HeadsetOn);
        Assert.False(Xr(w).IsInitializationComplete);
        Assert.Equal(["Waiting 10s till we start XR...", "Initializing XR...", "Starting XR...", "Waiting 10s to stop XR...", "Stopping XR...", "XR stopped completely."],
            w.Log.Lines.Where(l => l.Contains("XR")));
    }

    [Fact]
    public void Without_a_headset_manual_control_never_starts_or_stops()
    {
        using var w = World("ManualXRControl waitTime=1", headset: false).Load("here");
        // Four seconds cover the 1 second wait to start and the 1 second wait to stop, so a stop
        // would have been logged by now.
        w.StepSeconds(4f);
        Assert.False(Xr(w).HeadsetOn);
        Assert.Contains("Initializing XR Failed. Check Editor or Player log for details.", w.Log.Lines);
        Assert.DoesNotContain("Stopping XR...", w.Log.Lines);
    }

    [Fact]
    public void Toggle_start_in_an_initialised_runtime_starts_at_once_and_never_lets_the_screen_sleep()
    {
        using var w = World("VRTogglestart", headset: true);
        // Initialised before the scene loads, so the script has nothing to wait for and a single
        // step is enough.
        Xr(w).InitializeLoaderSync();
        w.Load("here");
        w.Step();
        Assert.True(Xr(w).HeadsetOn);
        Assert.Equal(ScreenSettings.NeverSleep, w.Platform.Screen.SleepTimeout);
    }

    /// <summary>
    /// VRTogglestart stays in its scene whether or not the headset starts, while
    /// VRTogglestartredirect goes on to everything in both cases.
    /// </summary>
    [Theory]
    [InlineData("VRTogglestart", true, true, "here")]
    [InlineData("VRTogglestart", false, false, "here")]
    [InlineData("VRTogglestartredirect", true, true, "everything")]
    // A failed initialisation still goes on into the world, in the ordinary view.
    [InlineData("VRTogglestartredirect", false, false, "everything")]
    public void Toggle_start_waits_for_initialisation(string component, bool headset, bool on, string scene)
    {
        using var w = World(component, headset).Load("here");
        w.Step(3);
        Assert.Equal(on, Xr(w).HeadsetOn);
        Assert.Equal(scene, w.SceneName);
    }

    [Theory]
    [InlineData("VRTogglestop")]
    [InlineData("VRToggleNo")]
    public void The_stop_scripts_leave_headset_mode(string component)
    {
        using var w = World(component, headset: true);
        // Headset mode is on before the load, so the script has something to stop. It must also
        // undo the initialisation, not just leave the headset view.
        Xr(w).SetHeadset(true);
        w.Load("here").Step(3);
        Assert.False(Xr(w).HeadsetOn);
        Assert.False(Xr(w).IsInitializationComplete);
    }
}

/// <summary>A person in headset mode stays in it in every world scene, however long they stay.</summary>
public class HeadsetStaysOnTests
{
    [Theory]
    [InlineData("everything")]
    [InlineData("otherlandscape")]
    [InlineData("stream360")]
    [InlineData("flatfilm")]
    [InlineData("vote")]
    public void Headset_mode_holds_in_a_world_scene(string scene)
    {
        using var w = TestWorld.WithAppScenes();
        w.Prefs.SetInt("SkipLearningScreenInt", 1);
        var xr = (StereoXrRuntime)w.Platform.Xr;
        xr.SetHeadset(true);
        // A start and stop with 10 second waits takes about 20 seconds, so 25 would reveal a timed
        // stop of that length.
        w.Load(scene).StepSeconds(25f);
        Assert.Equal(scene, w.SceneName);
        Assert.True(xr.HeadsetOn, $"dropped out of headset mode in {scene}");
    }
}

/// <summary>The world opens in the view the person chose last with the headset key, whatever came before.</summary>
public class HeadsetLastChoiceTests
{
    [Theory]
    [InlineData(new[] { true, false }, false)]
    [InlineData(new[] { true, false, true }, true)]
    [InlineData(new[] { true, false, true, false }, false)]
    public void Enter_the_world_opens_in_the_last_chosen_view(bool[] switches, bool stereo)
    {
        using var w = TestWorld.WithAppScenes();
        // With 0 stored, Changescene2d goes straight to the world and not by way of the switch
        // screen.
        w.Prefs.SetInt("SwitchtoVR", 0);
        var xr = (StereoXrRuntime)w.Platform.Xr;
        w.Load("dashboard").Step();
        // The switches are replayed in order on the dashboard, so the last entry of each row is
        // the view expected in the world.
        foreach (var on in switches) xr.SetHeadset(on);
        w.Press("EnterWorld").StepUntilScene("everything").Step(3);
        Assert.Equal(stereo, xr.HeadsetOn);
    }
}
