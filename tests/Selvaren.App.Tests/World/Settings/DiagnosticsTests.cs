/*
 * Drives the touch test, reset and sign size screens from the profile by pressing named buttons
 * and setting toggles. Results are read from label texts, the log, the scene name and the stored
 * preferences. A press that changes the scene is followed by Step before the new scene is checked.
 */
using Selvaren.Engine;
using Selvaren.Testing;

namespace Selvaren.App.Tests.World.Settings;

/// <summary>The touch test screen and the reset screen, reached from the profile.</summary>
public class DiagnosticsTests
{
    [Fact]
    public void Each_count_adds_the_touches_of_that_moment_and_the_log_counts_only_fingers_still_down()
    {
        using var w = TestWorld.WithAppScenes().Load("profile").Step();
        w.Press("ToTouchTest").Step();
        Assert.Equal("touchtest", w.SceneName);
        // Began and Stationary count as fingers down and Ended does not, so the log says 2, while
        // Count adds all three touches.
        w.Runtime.Touch.Report([new(1, TouchPhase.Began), new(2, TouchPhase.Stationary), new(3, TouchPhase.Ended)]);
        w.Step();
        Assert.Contains("User has 2 finger(s) touching the screen", w.Log.Lines);
        w.Press("Count");
        Assert.Equal("the number of touches is: 3", w.Text("Total"));
        // A cancelled touch is still one touch in the report, so the total goes from 3 to 4.
        w.Runtime.Touch.Report([new(1, TouchPhase.Canceled)]);
        w.Press("Count");
        Assert.Equal("the number of touches is: 4", w.Text("Total"));
        // With an empty report Count adds 0, and the total stays at 4.
        w.Runtime.Touch.Report([]);
        w.Press("Count");
        Assert.Equal("the number of touches is: 4", w.Text("Total"));
        w.Type("Entry", "hello");
        Assert.Equal("hello", w.Text("Echo"));
        w.Press("ToFirstVisit").Step();
        Assert.Equal("firstvisit", w.SceneName);
    }

    [Fact]
    public void The_reset_deletes_nothing_until_the_person_confirms()
    {
        using var w = TestWorld.WithAppScenes();
        w.Prefs.SetInt("pluvosBalance", 500);
        w.Load("profile").Step().Press("ToReset").Step();
        Assert.Equal("reset", w.SceneName);
        w.Press("BackToProfile").Step();
        Assert.Equal("profile", w.SceneName);
        // Opening the reset screen and going back must leave the balance untouched; only Confirm
        // removes the key.
        Assert.Equal(500, w.Prefs.GetInt("pluvosBalance"));
        w.Press("ToReset").Step().Press("Confirm").Step(2);
        Assert.Equal("resetdone", w.SceneName);
        Assert.False(w.Prefs.HasKey("pluvosBalance"));
    }

    [Theory]
    [InlineData("SmallSigns", 1)]
    [InlineData("LargeSigns", 0)]
    public void The_profile_keeps_the_sign_size_choice_and_shows_it(string choice, int eyesGood)
    {
        using var w = TestWorld.WithAppScenes().Load("profile").Step();
        Assert.False(w.Get<Toggle>("SmallSigns").IsOn || w.Get<Toggle>("LargeSigns").IsOn, "nothing chosen yet");
        w.SetToggle(choice, true);
        // The fallback of -1 tells a missing key from the 0 that LargeSigns stores.
        Assert.Equal(eyesGood, w.Prefs.GetInt("EyesGood", -1));
        var other = choice == "SmallSigns" ? "LargeSigns" : "SmallSigns";
        Assert.False(w.Get<Toggle>(other).IsOn);

        // Coming back to the profile shows the choice kept.
        w.Load("dashboard").Step().Load("profile").Step();
        Assert.True(w.Get<Toggle>(choice).IsOn);
        Assert.False(w.Get<Toggle>(other).IsOn);
        Assert.Equal(eyesGood, w.Prefs.GetInt("EyesGood", -1));
    }
}
