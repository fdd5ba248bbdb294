using Selvaren.Desktop.Window;
using Selvaren.Testing;

namespace Selvaren.Desktop.Tests.Window;

/// <summary>Real input events sent to the real window by the X test extension.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowInputTests
{
    private const string Screen = """
        scene tap
        mode 2d
        object Canvas
          Canvas
          object Big
            Button text="Tap me" height=600
            on click Logic:Scenecontroller.ChangeScene "tapped"
        object Logic
          Scenecontroller
        """;

    [WindowFact]
    public void A_click_released_within_the_same_frame_still_presses_the_button()
    {
        using var w = TestWorld.WithScenes(Screen, "scene tapped\nmode 2d").Load("tap");
        // xdotool sends the press and the release together, so both arrive between two frames.
        // The pointer goes back to a corner afterwards, where it cannot rest on what later window tests look at.
        using var click = XdoTool.WhenDrawn("search --sync --onlyvisible --name Selvaren mousemove 640 360 click 1 sleep 0.5 mousemove 1279 719");
        Assert.Equal(0, WindowShell.Run(w.Runtime, click.Window()));
        click.AssertSent();
        Assert.Equal("tapped", w.SceneName);
        Assert.Equal(["tap", "tapped"], w.Runtime.Scenes.History);
    }

    private const string Back = """
        scene here
        mode 2d
        object Canvas
          Canvas
          object Back
            Button text="Back to the other screen"
            on click Logic:Scenecontroller.ChangeScene "other"
        object Logic
          Scenecontroller
        """;

    private const string World = """
        scene here
        mode 3d
        object Player tag=MainCamera pos=0,1.7,0
          Camera
        """;

    [WindowTheory]
    // In the headset, Escape takes the headset off and nothing else, on a screen as in the world, however
    // short the tap; the next Escape goes back (from the world to the dashboard). Outside it, the first one does.
    [InlineData("screen", true, "Escape", "here")]
    [InlineData("screen", true, "Escape sleep 0.3 key Escape", "other")]
    [InlineData("screen", false, "Escape", "other")]
    [InlineData("world", true, "Escape", "here")]
    [InlineData("world", true, "Escape sleep 0.3 key Escape", "dashboard")]
    [InlineData("world", false, "Escape", "dashboard")]
    public void Escape_takes_the_headset_off_first_and_only_then_goes_back(string kind, bool headset, string keys, string scene)
    {
        using var w = TestWorld.WithScenes(kind == "screen" ? Back : World, "scene other\nmode 2d", "scene dashboard\nmode 2d").Load("here");
        using var press = XdoTool.WhenDrawn($"search --sync --onlyvisible --name Selvaren windowfocus --sync %1 key {keys}");
        Assert.Equal(0, WindowShell.Run(w.Runtime, press.Window(headset)));
        press.AssertSent();
        Assert.Equal(scene, w.SceneName);
        Assert.False(w.Platform.Xr.HeadsetOn);
    }
}
