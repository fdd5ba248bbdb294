/*
 * Tests the gaze signs in a small scene written as text, where each sign is a collider with a
 * script bound to enter and exit. Looking at a sign runs its enter binding, the following frames
 * gather dwell time, and the action comes when the dwell is full or a click completes it. Looking
 * away runs the exit binding and drops what was gathered. The timed tests check just before and
 * just after the expected moment, so a changed dwell length breaks them.
 */
using Selvaren.App.Core;
using Selvaren.App.World;
using Selvaren.Engine;
using Selvaren.Platform;
using Selvaren.Testing;

namespace Selvaren.App.Tests.World;

/// <summary>The gaze signs in a scene: bindings, their own arguments, clicks and their actions.</summary>
public class GazeSignsTests
{
    /// <summary>
    /// ToA and ToB share one script and differ in the argument of their enter binding, which shows
    /// that the argument stays with its own sign. The objects stand apart so that a look meets one
    /// collider, and Mute names a sound file that does not exist.
    /// </summary>
    private const string Signs = """
        scene signs
        object Player tag=MainCamera
          Camera
        object ToA pos=-1,0,0
          Collider
          changeScene
          on enter self:changeScene.MouseHoverChangeScene "a"
          on exit self:changeScene.MouseExit
        object ToB pos=1,0,0
          Collider
          changeScene
          on enter self:changeScene.MouseHoverChangeScene "b"
          on exit self:changeScene.MouseExit
        object Done pos=0,1,0
          Collider
          toggletraining
          on enter self:toggletraining.MouseHoverChangeScene
          on exit self:toggletraining.MouseExit
        object Problem pos=0,2,0
          Collider
          setErrorFlag
          on enter self:setErrorFlag.MouseHoverChangeScene
          on exit self:setErrorFlag.MouseExit
        object Bell pos=0,3,0
          Collider
          audioplay clip="sounds/chime.wav"
          on enter self:audioplay.MouseHoverChangeScene
          on exit self:audioplay.MouseExit
        object Mute pos=0,4,0
          Collider
          audioplay clip="sounds/no-such-sound.wav"
          on enter self:audioplay.MouseHoverChangeScene
          on exit self:audioplay.MouseExit
        object Away pos=0,5,0
          Collider
          reloadscene
          on enter self:reloadscene.MouseHoverChangeScene
          on exit self:reloadscene.MouseExit
        """;

    /// <summary>
    /// The scenes a, b and otherlandscape are empty; they exist so that the signs have something to
    /// load. The one step lets the scripts start before a test looks at anything.
    /// </summary>
    private static TestWorld World() => TestWorld.WithScenes(Signs, "scene a", "scene b", "scene otherlandscape").Load("signs").Step();

    [Theory]
    [InlineData("ToA", "a")]
    [InlineData("ToB", "b")]
    [InlineData("Away", "otherlandscape")]
    public void A_sign_loads_the_scene_of_its_own_binding(string sign, string scene)
    {
        using var w = World();
        // The dwell is 3 seconds: at 2.9 nothing has happened, and 0.2 more makes 3.1 and loads
        // the scene.
        w.LookAt(sign).StepSeconds(2.9f);
        Assert.Equal("signs", w.SceneName);
        w.StepSeconds(0.2f);
        Assert.Equal(scene, w.SceneName);
    }

    [Fact]
    public void Looking_away_drops_the_gathered_time()
    {
        using var w = World();
        // The two looks add up to 5.8 seconds, well past the 3 needed, so staying in the scene
        // proves that the first 2.9 were dropped.
        w.LookAt("ToA").StepSeconds(2.9f).LookAway().Step().LookAt("ToA").StepSeconds(2.9f);
        Assert.Equal("signs", w.SceneName);
    }

    [Fact]
    public void A_sign_fires_once_per_look()
    {
        using var w = World();
        w.LookAt("Done").StepSeconds(3.1f);
        Assert.Equal(1, w.Prefs.GetInt("SkipLearningScreenInt"));
        // The key is deleted so that a second firing would show by writing it again. The 4 seconds
        // that follow are longer than a whole dwell, yet nothing is written until the gaze leaves
        // and returns.
        w.Prefs.DeleteKey("SkipLearningScreenInt");
        w.StepSeconds(4f);
        Assert.False(w.Prefs.HasKey("SkipLearningScreenInt"));
        w.LookAway().Step().LookAt("Done").StepSeconds(3.1f);
        Assert.Equal(1, w.Prefs.GetInt("SkipLearningScreenInt"));
    }

    [Fact]
    public void Finishing_the_training_is_confirmed_on_the_status_line()
    {
        using var w = World();
        w.LookAt("Done").StepSeconds(2.9f);
        Assert.Equal(StatusKind.None, w.Runtime.Status.Kind);
        w.StepSeconds(0.2f);
        Assert.Equal((StatusKind.Confirmation, Confirmations.TrainingDone), (w.Runtime.Status.Kind, w.Runtime.Status.Message));
    }

    [Theory]
    [InlineData("ToB", "b")]
    [InlineData("Away", "otherlandscape")]
    public void A_click_completes_the_dwell_at_once(string sign, string scene)
    {
        using var w = World();
        // The step lets the gaze arrive and run the enter binding, which gives the sign its scene,
        // before the click completes the dwell.
        w.LookAt(sign).Step();
        w.Runtime.Pointer.Click();
        w.Step();
        Assert.Equal(scene, w.SceneName);
    }

    [Fact]
    public void The_problem_sign_raises_the_flag_after_its_dwell_where_the_headset_view_did_not_come_back()
    {
        using var w = World();
        // Without this the sign has no failure to report and leaves g_VRMessage at 0.
        globalvariables.Instance.headsetReturnFailed = true;
        w.LookAt("Problem").StepSeconds(2.7f);
        Assert.Equal(0, globalvariables.Instance.g_VRMessage);
        // This sign fires between 2.7 and 2.9 seconds, a little sooner than the 3 seconds of the
        // scene signs.
        w.StepSeconds(0.2f);
        Assert.Equal(1, globalvariables.Instance.g_VRMessage);
    }

    [Fact]
    public void The_sound_plays_on_the_frame_after_the_gaze_arrives_and_pauses_when_it_leaves()
    {
        using var w = World();
        var bell = w.Get<audioplay>("Bell");
        var source = Assert.IsAssignableFrom<IAudioSource>(bell.Source);
        Assert.EndsWith(Path.Combine("assets", "sounds", "chime.wav"), ((SilentAudioSource)source).Path);
        // LookAt only aims the gaze; the sound starts in the step after it.
        w.LookAt("Bell");
        Assert.False(source.IsPlaying);
        w.Step();
        Assert.True(source.IsPlaying);
        // The script has cleared mousehover by the time the sound plays, so that field does not
        // tell whether the sign is looked at. The sound goes on until the exit.
        Assert.False(bell.mousehover);
        w.StepSeconds(1f);
        Assert.True(source.IsPlaying);
        w.LookAway().Step();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_missing_sound_is_logged_and_the_sign_stays_silent()
    {
        using var w = World();
        Assert.Null(w.Get<audioplay>("Mute").Source);
        Assert.Contains(w.Log.Lines, l => l.Contains("no-such-sound.wav"));
        // Enter, click and exit all run here with a null Source, and none of them may throw.
        w.LookAt("Mute").Step();
        w.Runtime.Pointer.Click();
        w.LookAway().Step();
        Assert.Equal("signs", w.SceneName);
    }

    /// <summary>
    /// One path climbs out of the folder with two dots and the other is absolute. Both must give
    /// null together with a reason.
    /// </summary>
    [Theory]
    [InlineData("../scenes/start.scene")]
    [InlineData("/etc/hostname")]
    public void A_sound_path_outside_the_assets_folder_is_refused(string clip)
    {
        Assert.Null(AssetFolder.Resolve(clip, out var why));
        Assert.NotNull(why);
    }

    [Fact]
    public void The_reticle_sees_the_dwell_progress()
    {
        using var w = World();
        // Half of the 3 second dwell gives a progress near 0.5; the range leaves room for whole
        // frames. After the exit it must be exactly 0.
        w.LookAt("ToA").StepSeconds(1.5f);
        var progress = Assert.IsAssignableFrom<IDwellProgress>(w.Get<changeScene>("ToA"));
        Assert.InRange(progress.Progress01, 0.45f, 0.55f);
        w.LookAway().Step();
        Assert.Equal(0f, progress.Progress01);
    }
}
