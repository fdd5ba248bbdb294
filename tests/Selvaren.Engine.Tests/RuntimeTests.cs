/*
 * Checks the runtime's rules for scene loads, tasks, time, object order and lookup by stepping
 * small two-scene worlds by hand. Most tests load scene one, act, then step and read what the
 * probe components recorded in their fields or in the preferences, which outlive a scene change. A
 * load request only takes effect during a later step, so the scene name is often checked both
 * before and after one.
 */
using Selvaren.Engine;
using Selvaren.Testing;

namespace Selvaren.Engine.Tests;

public class RuntimeTests
{
    /// <summary>
    /// Adds the scene headers, so callers pass only object lines. The assembly makes the probe
    /// components available to the scene text.
    /// </summary>
    private static TestWorld Two(string first, string second) =>
        TestWorld.WithScenes(typeof(Recorder).Assembly, "scene one\n" + first, "scene two\n" + second);

    [Fact]
    public void Keys_written_after_a_load_request_reach_the_next_scene()
    {
        using var w = Two("object Go\n  LoadThenWrite target=two\n", "object Reader\n  ReadOnStart\n").Load("one").Step();
        w.Get<LoadThenWrite>("Go").Go();
        // The request alone does not switch scenes; Go has already written its key by now, while
        // scene one is still current.
        Assert.Equal("one", w.SceneName);
        w.Step();
        Assert.Equal("two", w.SceneName);
        // One more step lets the new scene's components start, since ReadOnStart reads the key in
        // Start.
        w.Step();
        Assert.Equal("yes", w.Get<ReadOnStart>("Reader").seen);
    }

    [Fact]
    public void A_load_asked_for_during_a_step_lets_the_rest_of_that_step_run()
    {
        using var w = Two("object Go\n  LoadThenWrite target=two\n  Button\n  on click Go:LoadThenWrite.Go\n", "object X\n").Load("one").Step();
        // Here the request comes from a bound click, and the key proves that the rest of Go ran
        // after it.
        w.Press("Go");
        Assert.Equal("yes", w.Prefs.GetString("written-after-load"));
        Assert.Equal("one", w.SceneName);
    }

    [Fact]
    public void A_guard_of_the_scene_holds_a_load_until_the_person_chooses_to_leave()
    {
        using var w = Two("object G\n  HoldOpen\n", "object X\n").Load("one").Step();
        var guard = w.Get<HoldOpen>("G");
        w.Runtime.Scenes.LoadScene("two");
        w.Step(2);
        Assert.Equal("one", w.SceneName);
        // One entry after two steps shows that a held request is dropped, not asked again each
        // frame.
        Assert.Equal(["two"], guard.asked);

        // A name no scene has is refused before any guard is asked.
        w.Runtime.Scenes.LoadScene("nowhere");
        Assert.Equal(["two"], guard.asked);

        // Leave goes past the guard, which still holds: the load happens and the guard's list does
        // not grow.
        w.Runtime.Scenes.Leave("two");
        w.Step();
        Assert.Equal("two", w.SceneName);
        Assert.Equal(["two"], guard.asked);
    }

    [Fact]
    public void A_hidden_guard_or_one_that_lets_go_holds_nothing()
    {
        // H keeps its default hold=true, so the load would be held if hidden guards were asked.
        using var w = Two("object G\n  HoldOpen hold=false\nobject H hidden\n  HoldOpen\n", "object X\n").Load("one").Step();
        w.Runtime.Scenes.LoadScene("two");
        w.Step();
        Assert.Equal("two", w.SceneName);
    }

    [Fact]
    public void A_task_never_continues_after_its_scene_unloads()
    {
        using var w = Two("object T\n  SlowTask seconds=1\n", "object X\n").Load("one").StepSeconds(0.5f);
        w.Runtime.Scenes.LoadScene("two");
        // Two more seconds carry the clock well past the one-second wait, so a surviving task
        // would have written its key. The count of zero shows the task was removed, not merely
        // left waiting.
        w.StepSeconds(2);
        Assert.False(w.Prefs.HasKey("continued"));
        Assert.Equal(0, w.Runtime.Tasks.Count);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_plain_yield_resumes_on_the_next_frame(bool fromUpdate)
    {
        // bool formats as "True" in C#, so the lower-case words used in scene text are written
        // out.
        using var w = Two($"object T\n  FrameYield fromUpdate={(fromUpdate ? "true" : "false")}\n", "object X\n").Load("one");
        var probe = w.Get<FrameYield>("T");
        w.Step();
        // -1 is the probe's starting value, so the task has not resumed yet, even when it was
        // started from Update.
        Assert.Equal(-1, probe.after);
        w.Step();
        Assert.Equal(probe.before + 1, probe.after);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Waking_components_find_the_scene_being_loaded_not_the_one_left(bool sync)
    {
        // Both scenes hold the same marker, tag and name, so a lookup in the scene being left
        // would answer "one" and not go unnoticed as "none".
        const string marked = "object M tag=Mark\n  Marker\n";
        using var w = Two(marked, marked + "object F\n  FindOnAwake\n").Load("one").Step();
        if (sync) w.Runtime.Scenes.LoadScene("two");
        else w.Runtime.Scenes.LoadSceneAsync("two");
        w.StepUntil(() => w.SceneName == "two", "scene two", maxFrames: 20);
        var f = w.Get<FindOnAwake>("F");
        Assert.Equal(("two", "two", "two"), (f.byType, f.byTag, f.byName));
    }

    [Fact]
    public void Components_wake_and_start_in_the_order_of_the_file()
    {
        // A1 carries no probe, which shows that the order goes down through it to A11 before
        // moving on to B. Every Awake comes before the first Start.
        using var w = Two("object A\n  OrderProbe id=a\n  object A1\n    object A11\n      OrderProbe id=a11\nobject B\n  OrderProbe id=b\n  object B1\n    OrderProbe id=b1\n", "object X\n")
            .Load("one").Step();
        Assert.Equal("awake:a awake:a11 awake:b awake:b1 start:a start:a11 start:b start:b1 ", w.Prefs.GetString("order"));
        Assert.Equal(["A", "A1", "A11", "B", "B1"], w.Runtime.Scene!.Objects.Select(o => o.Name));
    }

    [Theory]
    [InlineData(1f, 0.95f, false)]
    [InlineData(1f, 1.01f, true)]
    [InlineData(0f, 0.02f, true)]
    public void A_timed_wait_resumes_once_its_scaled_time_has_passed(float wait, float elapsed, bool continued)
    {
        using var w = Two($"object T\n  SlowTask seconds={wait.ToString(System.Globalization.CultureInfo.InvariantCulture)}\n", "object X\n").Load("one");
        // The tiny first frame lets the task begin, so the second frame alone decides the result:
        // 0.95 s falls short of a 1 s wait and 1.01 s passes it.
        w.Step(1, 0.0001f).Step(1, elapsed);
        Assert.Equal(continued, w.Prefs.HasKey("continued"));
    }

    [Fact]
    public void Scaled_waits_stop_with_time_scale_zero_while_real_time_waits_go_on()
    {
        using var w = Two("object T\n  SlowTask seconds=0.5\n", "object X\n").Load("one");
        w.Runtime.Time.TimeScale = 0;
        // Two seconds at scale zero add nothing to the 0.5 s wait; afterwards 0.6 s at scale one
        // completes it.
        w.StepSeconds(2);
        Assert.False(w.Prefs.HasKey("continued"));
        w.Runtime.Time.TimeScale = 1;
        w.StepSeconds(0.6f);
        Assert.True(w.Prefs.HasKey("continued"));
    }

    [Fact]
    public void Physics_steps_run_at_the_fixed_step_whatever_the_frame_time()
    {
        using var w = Two("object T\n", "object X\n").Load("one");
        var counter = w.Object("T").AddComponent<FixedCounter>();
        w.Step(1, 0.0001f);
        // Counting from here leaves out any step taken in the component's first frame. A 0.1 s
        // frame then holds five steps of 0.02 s.
        var before = counter.steps;
        w.Step(1, 0.1f);
        Assert.Equal(5, counter.steps - before);
    }

    [Fact]
    public void A_camera_rig_placed_at_a_target_keeps_its_place_and_moves_with_it()
    {
        using var w = Two("object Rig pos=0,1.6,0\nobject Target pos=10,0,5 rot=0,90,0\n", "object X\n").Load("one");
        var rig = w.Object("Rig").Transform;
        var target = w.Object("Target").Transform;
        rig.Position = target.Position;
        rig.SetParent(target);
        // SetParent keeps the world position, so a rig already at the target gets a zero local
        // offset. With no offset the target's 90 degree turn cannot shift it, and moving the
        // target from z 5 to 8 takes the rig along.
        Assert.Equal(System.Numerics.Vector3.Zero, rig.LocalPosition, new VectorNear());
        target.Position += new System.Numerics.Vector3(0, 0, 3);
        Assert.Equal(new System.Numerics.Vector3(10, 0, 8), rig.Position, new VectorNear());
    }

    [Fact]
    public void Asynchronous_loads_report_progress_and_switch_when_done()
    {
        // A hundred objects give the load enough work to spread over several frames.
        var many = string.Concat(Enumerable.Range(0, 100).Select(i => $"object O{i}\n"));
        using var w = Two("object X\n", many).Load("one");
        var op = w.Runtime.Scenes.LoadSceneAsync("two")!;
        var seen = new List<float>();
        // Progress is read after each step, so the list also includes the value from the step that
        // finished the load.
        while (!op.IsDone) { w.Step(); seen.Add(op.Progress); }
        Assert.Equal("two", w.SceneName);
        Assert.True(seen.Count >= 3, "progress should be seen over several frames");
        // Equality with its own sorted copy means progress never went backwards.
        Assert.Equal(seen.Order(), seen);
        Assert.Equal(1f, seen[^1]);
    }

    [Fact]
    public void Unknown_scene_names_are_logged_and_nothing_changes()
    {
        using var w = Two("object X\n", "object Y\n").Load("one");
        w.Runtime.Scenes.LoadScene("../../etc/passwd");
        w.Step();
        Assert.Equal("one", w.SceneName);
        Assert.Contains(w.Log.Lines, l => l.Contains("No scene is named"));
    }

    [Fact]
    public void Finding_skips_hidden_objects_unless_asked()
    {
        // Both objects share a tag, so the tag search has to leave Hidden out by its state.
        using var w = Two("object Shown tag=Selectable\n  Label\nobject Hidden hidden tag=Selectable\n  Button\n", "object Y\n").Load("one");
        Assert.Null(w.Runtime.FindByType<Button>());
        Assert.NotNull(w.Runtime.FindByType<Button>(includeHidden: true));
        Assert.Null(w.Runtime.FindByName("Hidden"));
        Assert.Equal(["Shown"], w.Runtime.FindAllByTag("Selectable").Select(o => o.Name));
    }
}

/// <summary>
/// Counts calls and ignores the step length, so a test can tell how many physics steps a frame
/// held.
/// </summary>
public sealed class FixedCounter : Component
{
    public int steps;
    public override void FixedUpdate(float stepLength) => steps++;
}

/// <summary>
/// Compares positions to within 0.1 mm, because going through a rotated parent leaves rounding
/// errors.
/// </summary>
internal sealed class VectorNear : IEqualityComparer<System.Numerics.Vector3>
{
    public bool Equals(System.Numerics.Vector3 a, System.Numerics.Vector3 b) => System.Numerics.Vector3.Distance(a, b) < 1e-4f;
    /// <summary>
    /// Vectors that count as equal must share a hash, and nearness offers no finer one than a
    /// constant.
    /// </summary>
    public int GetHashCode(System.Numerics.Vector3 v) => 0;
}
