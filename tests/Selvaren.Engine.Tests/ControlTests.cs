/*
 * Checks how controls and the pointer raise events, using scenes written as text whose events are
 * bound to a Recorder. The Recorder appends one string per call, so comparing its list checks
 * which operations ran, with what argument, in what order and how often. Pointer tests need a Step
 * after each change before its effect can be read.
 */
using Selvaren.Engine;
using Selvaren.Testing;

namespace Selvaren.Engine.Tests;

public class ControlTests
{
    /// <summary>
    /// Recorder lives in the test assembly, which is passed along so that the scene text can name
    /// it.
    /// </summary>
    private static TestWorld World() => TestWorld.WithScenes(typeof(Recorder).Assembly, """
        scene ui
        mode 2d
        object Sink
          Recorder
        object Volume
          Slider minValue=0 maxValue=10 wholeNumbers=true value=3
          on changed Sink:Recorder.Level
        object Agree
          Toggle
          on changed Sink:Recorder.Flag
        object Name
          InputField
          on changed Sink:Recorder.Named
          on submit Sink:Recorder.Hit
        object Pick
          Dropdown options="a|b|c"
          on changed Sink:Recorder.Number
        object Go
          Button
          on click Sink:Recorder.Named "constant"
        object Off
          Button interactable=false
          on click Sink:Recorder.Hit
        object Sign
          Collider
          on enter Sink:Recorder.Named "sign"
          on exit Sink:Recorder.Hit
        """).Load("ui");

    [Fact]
    public void Change_events_fire_when_the_value_changes_whoever_changes_it()
    {
        using var w = World();
        // This is the Recorder's own list, not a snapshot, so it fills as the lines below run.
        var calls = w.Get<Recorder>("Sink").calls;
        var slider = w.Get<Slider>("Volume");
        slider.Value = 3;          // same value as the scene set: no event
        slider.Value = 6.5f;       // whole numbers round half to even
        slider.Value = 99;         // clamped to the range
        // The second call sets the value the toggle already has, so only one flag entry is
        // expected.
        w.SetToggle("Agree", true).SetToggle("Agree", true);
        w.Type("Name", "Ann");
        w.Get<InputField>("Name").Submit();
        w.Get<Dropdown>("Pick").Value = 2;
        Assert.Equal(["level:6", "level:10", "flag:True", "named:Ann", "hit", "number:2"], calls);
    }

    /// <summary>
    /// The range may come after the value in the text, so clamping has to use the final range: 7
    /// must survive being read before maxValue=10, while 12 still ends at 10.
    /// </summary>
    [Theory]
    [InlineData("value=7 minValue=0 maxValue=10", 7f)]
    [InlineData("minValue=0 maxValue=10 value=7", 7f)]
    [InlineData("value=12 maxValue=10", 10f)]
    [InlineData("value=-3 minValue=2 maxValue=10", 2f)]
    [InlineData("value=2.5 maxValue=10 wholeNumbers=true", 2f)]
    public void A_slider_takes_its_scene_value_whatever_the_order_of_its_settings(string settings, float expected)
    {
        using var w = TestWorld.WithScenes(typeof(Recorder).Assembly, $"scene ui\nobject Sink\n  Recorder\nobject S\n  Slider {settings}\n  on changed Sink:Recorder.Level\n").Load("ui");
        var slider = w.Get<Slider>("S");
        Assert.Equal((expected, expected), (slider.value, slider.Value));
        slider.Value = expected;
        // Empty here covers both loading and the assignment above: neither applying the scene's
        // settings nor setting the same value again raises an event.
        Assert.Empty(w.Get<Recorder>("Sink").calls);
    }

    [Fact]
    public void Buttons_pass_their_constant_and_do_nothing_when_not_interactable()
    {
        using var w = World();
        w.Get<Button>("Go").Press();
        // A press that got through would add "hit" to the list.
        w.Get<Button>("Off").Press();
        Assert.Equal(["named:constant"], w.Get<Recorder>("Sink").calls);
    }

    [Fact]
    public void Pointer_enter_and_exit_reach_the_bound_operations_once_each()
    {
        using var w = World();
        // The pointer rests on the sign for three frames yet enter is expected once; the same
        // holds for exit over two frames away.
        w.LookAt("Sign").Step(3).LookAway().Step(2);
        Assert.Equal(["named:sign", "hit"], w.Get<Recorder>("Sink").calls);
    }

    [Fact]
    public void The_gaze_ray_finds_the_nearest_shown_collider()
    {
        using var w = TestWorld.WithScenes("""
            scene s
            object Far pos=0,0,-10
              Collider
            object Near pos=0,0,-5
              Collider
            object Nearer pos=0,0,-2 hidden
              Collider shape=Sphere
            """).Load("s");
        w.Runtime.Pointer.Ray = new Ray(System.Numerics.Vector3.Zero, -System.Numerics.Vector3.UnitZ);
        w.Runtime.Pointer.UseRay();
        w.Step();
        Assert.Equal("Near", w.Runtime.Pointer.Target?.Name);
        // Showing the object is enough for the next step to find it, with no reload.
        w.Object("Nearer").SetActive(true);
        w.Step();
        Assert.Equal("Nearer", w.Runtime.Pointer.Target?.Name);
        // The sphere's centre is 2 m away and its radius 0.5 m, so the ray meets its surface at
        // 1.5 m.
        Assert.Equal(1.5f, w.Runtime.Pointer.HitDistance, 3);
    }
}
