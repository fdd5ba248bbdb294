using System.Numerics;
using Selvaren.App.World;
using Selvaren.Testing;

namespace Selvaren.App.Tests.World.Travel;

/// <summary>The gaze-driven movers on their waypoint paths: start, reach, stop, carry and end rules.</summary>
public class MoverTests
{
    /// <summary>A road along +x: waypoints at 3 and 20; every mover starts at the origin.</summary>
    private static string Road(string mover, string settings) => $"""
        scene road
        object Player tag=MainCamera pos=0,1.7,10
          Camera
        object Road
          EditorPathScript
          object W0 pos=3,0,0
          object W1 pos=20,0,0
        object Seat pos=0,1,0
        object Shore pos=30,1.7,0
        object Sign pos=0,3,0
        object Pulpit pos=0,0.5,0
        object Bubbles hidden
        object Menu hidden
        object Vehicle
          Collider
          {mover} PathToFollow=Road speedset=1 {settings}
          on enter self:{mover}.MouseHoverChangeScene
          on exit self:{mover}.MouseExit
        """;

    private static TestWorld Drive(string mover, string settings = "") =>
        TestWorld.WithScenes(Road(mover, settings)).Load("road").Step();

    private static float X(TestWorld w) => w.Object("Vehicle").Transform.Position.X;

    [Theory]
    // Gazetomove and the plain test: reached within 1 unit, so after about 2 s of driving.
    [InlineData("Gazetomove", "SecondsToDelay=0.5", 2.0f)]
    // The buggies count a waypoint as reached within 2 units, so after about 1 s.
    [InlineData("GazetomoveBuggy", "SecondsToDelayStart=0.5", 1.0f)]
    [InlineData("Gazetomovewithcamera", "SecondsToDelayStart=0.5", 1.0f)]
    public void A_waypoint_counts_as_reached_within_the_movers_distance(string mover, string settings, float reachedAfter)
    {
        using var w = Drive(mover, settings);
        w.LookAt("Vehicle").StepSeconds(0.45f);
        Assert.Equal(0, X(w));
        w.StepSeconds(0.05f + reachedAfter - 0.1f);
        Assert.Equal(0, w.Get<WaypointMover>("Vehicle").CurrentWayPointID);
        w.StepSeconds(0.2f);
        Assert.Equal(1, w.Get<WaypointMover>("Vehicle").CurrentWayPointID);
    }

    [Fact]
    public void Gazetomove_stops_at_once_when_looked_at_again_and_only_pauses_when_looked_away()
    {
        using var w = Drive("Gazetomove", "SecondsToDelay=1");
        w.LookAt("Vehicle").StepSeconds(1.5f);
        var moving = X(w);
        Assert.InRange(moving, 0.4f, 0.6f);
        // Looking away resets the counter: it stands for the delay, then goes on by itself.
        w.LookAway().StepSeconds(0.9f);
        Assert.Equal(moving, X(w), 3);
        w.StepSeconds(0.6f);
        Assert.True(X(w) > moving + 0.3f);
        // A new look while it moves stops it there.
        var before = X(w);
        w.LookAt("Vehicle").Step();
        w.StepSeconds(2f);
        Assert.Equal(before, X(w), 1);
        Assert.False(w.Get<Gazetomove>("Vehicle").move);
    }

    [Fact]
    public void A_buggy_stops_after_its_stop_delay_when_looked_at_while_moving()
    {
        using var w = Drive("GazetomoveBuggy", "SecondsToDelayStart=0.5 SecondsToDelayStop=1");
        w.LookAt("Vehicle").StepSeconds(1f).LookAway().Step().LookAt("Vehicle");
        // Entry reset the counter: it pauses for the start delay, drives again until the stop.
        w.StepSeconds(1.2f);
        var stopped = X(w);
        Assert.False(w.Get<GazetomoveBuggy>("Vehicle").move);
        w.StepSeconds(2f);
        Assert.Equal(stopped, X(w), 3);
    }

    [Fact]
    public void A_carrying_buggy_takes_the_viewer_and_sets_them_down_at_the_end()
    {
        using var w = Drive("GazetomoveBuggy2", "SecondsToDelayStart=0.5 speedset=10 preTargetObject=Seat postTargetObject=Shore hidesign=Sign");
        var comfort = ViewComfort.Of(w.Runtime)!;
        w.LookAt("Vehicle").StepSeconds(0.6f).LookAway();
        var player = w.Object("Player").Transform;
        Assert.Equal("Seat", player.Parent?.Object.Name);
        Assert.True(comfort.Carried);
        Assert.True(comfort.Darkness(w.Runtime.Time) > 0, "boarding fades through black");
        // Looking away does not stop a carrying buggy.
        w.StepSeconds(3f);
        Assert.Equal("Shore", player.Parent?.Object.Name);
        Assert.Equal(new Vector3(30, 1.7f, 0), player.Position);
        Assert.False(comfort.Carried);
        Assert.False(w.Shown("Sign"));
        Assert.InRange(X(w), 18f, 20f);
    }

    [Fact]
    public void The_dive_cannot_be_cancelled_once_moving_and_runs_again_from_the_start()
    {
        using var w = TestWorld.WithScenes(Road("Gazetomovedive",
            "SecondsToDelayStart=1 speedset=8 preTargetObject=Seat postTargetObject=Shore pulpit=Pulpit hidesign=Sign soundeffect=Bubbles mainmenu=Menu"))
            .Load("road");
        var scene = w.Runtime.Scene!;
        w.Step();
        var dive = w.Get<Gazetomovedive>("Vehicle");
        // Cancelled before it moves: a look away drops the count.
        w.LookAt("Vehicle").StepSeconds(0.8f).LookAway().StepSeconds(0.5f);
        Assert.Equal(0, X(w));
        Assert.True(dive.canstillcancel);
        w.LookAt("Vehicle").StepSeconds(1.2f).LookAway().StepSeconds(0.3f);
        Assert.False(dive.canstillcancel);
        Assert.True(X(w) > 0.5f, "the dive goes on after the look away");
        w.StepSeconds(3f);
        Assert.Equal(0, dive.CurrentWayPointID);
        Assert.Equal("Shore", w.Object("Player").Transform.Parent?.Object.Name);
        Assert.Equal(Quaternion.Identity, w.Object("Player").Transform.Rotation);
        Assert.True(w.Shown("Bubbles") && w.Shown("Menu"));
        Assert.False(w.Shown("Pulpit"));
        Assert.Equal(new Vector3(0, 0.5f, 0), w.Object("Pulpit").Transform.Position);
        var atEnd = X(w);
        w.LookAt("Vehicle").StepSeconds(1.5f);
        Assert.True(X(w) < atEnd, "a later look dives again from waypoint 0");
        Assert.Same(scene, w.Runtime.Scene);
    }
}
