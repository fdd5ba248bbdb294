using Selvaren.App.Tests.World;
using Selvaren.App.World;
using Selvaren.Testing;

namespace Selvaren.App.Tests.World.Travel;

/// <summary>The physics-step movers in a scene, and the teleport signs that move the viewer.</summary>
public class StartStopAndTeleportTests
{
    private static TestWorld Boat(string mover, string settings) => TestWorld.WithScenes($"""
        scene lake
        object Player tag=MainCamera pos=0,1.7,10
          Camera
        object Route
          EditorPathScript
          object W0 pos=50,0,0
        object Deck pos=0,1,0
        object Vehicle
          Collider
          {mover} PathToFollow=Route {settings}
        """).Load("lake").Step();

    [Theory]
    // Delay 2: the counter runs at twice the step rate while waiting, so it starts after about 1 s.
    [InlineData("Gazetomovestartstop", "speed=2 Delay=2 DelayStop=1", 0.9f, 1.1f)]
    // The boat's cruising speed is its scene speedSet.
    [InlineData("Gazetomoveboat", "speedSet=2 Delay=2 DelayStop=1 preTargetObject=Deck", 0.9f, 1.1f)]
    public void A_look_starts_a_physics_step_mover_after_half_its_delay(string mover, string settings, float notYet, float going)
    {
        using var w = Boat(mover, settings);
        var v = w.Get<StartStopMover>("Vehicle");
        w.LookAt("Vehicle").StepSeconds(notYet);
        Assert.Equal(0, v.speedSet);
        w.StepSeconds(going - notYet);
        Assert.Equal(2, v.speedSet);
        // It keeps going after the look ends.
        w.LookAway().StepSeconds(1f);
        Assert.InRange(w.Object("Vehicle").Transform.Position.X, 1.9f, 2.3f);
    }

    [Theory]
    // DelayStop below Delay: a look at the moving mover stops it after about half of DelayStop.
    [InlineData(1f, true)]
    // DelayStop above Delay: the start rule comes first and only flips the state; it goes on.
    [InlineData(3f, false)]
    public void A_look_at_a_moving_mover_stops_it_only_when_DelayStop_is_below_Delay(float delayStop, bool stops)
    {
        using var w = Boat("Gazetomovestartstop", $"speed=2 Delay=2 DelayStop={delayStop}");
        var v = w.Get<StartStopMover>("Vehicle");
        w.LookAt("Vehicle").StepSeconds(1.2f).LookAway().Step();
        Assert.True(v.move);
        w.LookAt("Vehicle").StepSeconds(0.6f);
        Assert.Equal(stops, v.speedSet == 0);
        w.LookAway().Step().LookAt("Vehicle").StepSeconds(4f);
        // Either way a later look leaves it going.
        Assert.Equal(2, v.speedSet);
    }

    [Fact]
    public void The_boat_carries_the_viewer_on_its_deck()
    {
        using var w = Boat("Gazetomoveboat", "speedSet=3 Delay=1 DelayStop=0.5 preTargetObject=Deck");
        w.LookAt("Vehicle").StepSeconds(0.7f);
        Assert.Equal("Deck", w.Object("Player").Transform.Parent?.Object.Name);
    }

    [Fact]
    public void A_rider_who_keeps_looking_at_the_boat_as_it_sets_off_is_not_stopped_by_that_same_look()
    {
        // The sharks' boat: the viewer gazes at it from the shore, is seated on its deck when it sets
        // off, and goes on gazing down at the hull. Only looking away and back again stops it.
        using var w = TestWorld.WithAppScenes();
        HubRoutingTests.Write(w.Prefs, "nextscene=phobia;behaviour=sharks");
        w.Load("everything").Step();
        w.Runtime.Pointer.UseRay();
        var boat = w.Get<StartStopMover>("Boat");
        var hull = w.Object("BoatHull").Transform;
        var player = w.Object("Player").Transform;
        void Gaze(float seconds)
        {
            for (var t = 0f; t < seconds; t += TestWorld.Frame)
            {
                w.Runtime.Pointer.Ray = new Selvaren.Engine.Ray(player.Position, System.Numerics.Vector3.Normalize(hull.Position - player.Position));
                w.Step();
            }
        }
        Gaze(2f);
        Assert.True(boat.move, "the look from the shore sets the boat off");
        Assert.Equal("BoatDeck", player.Parent?.Object.Name);
        Gaze(3f);
        Assert.True(boat.move, "the same look, carried on from the deck, stopped the boat");

        w.Runtime.Pointer.Ray = new Selvaren.Engine.Ray(player.Position, System.Numerics.Vector3.UnitY);
        w.Step(2);
        Gaze(1f);
        Assert.False(boat.move, "looking away and back stops it");
    }

    private const string Teleports = """
        scene hub
        object Player tag=MainCamera pos=0,1.7,0
          Camera
        object level2signs
          object SmallA
          object SmallB
        object Tower pos=0,20,-40 hidden
        object TowerTop pos=0,21.7,-40
        object Square pos=5,1.7,5
        object Pulpit hidden
        object Hint hidden
        object ToTower pos=0,2,-3
          Collider
          MoveCamera level2signs=level2signs showThis=Tower cameratarget=TowerTop hidewhat=self
          on enter self:MoveCamera.MouseHoverChangeScene
          on exit self:MoveCamera.MouseExit
        object ToHeights pos=2,2,-3
          Collider
          MoveCameraHeights showsign=Hint showpulpit=Pulpit carrierObject=TowerTop
          on enter self:MoveCameraHeights.MouseHoverChangeScene
          on exit self:MoveCameraHeights.MouseExit
        object ToSquare pos=-2,2,-3
          Collider
          MoveCameraAlt TargetObject=Square
          on enter self:MoveCameraAlt.MouseHoverChangeScene
          on exit self:MoveCameraAlt.MouseExit
        """;

    [Theory]
    [InlineData("ToTower", "TowerTop", "Tower", "SmallA")]
    [InlineData("ToHeights", "TowerTop", "Pulpit", "")]
    [InlineData("ToSquare", "Square", "Square", "")]
    public void Three_seconds_on_a_teleport_sign_moves_the_viewer(string sign, string place, string shown, string hidden)
    {
        using var w = TestWorld.WithScenes(Teleports).Load("hub").Step();
        var player = w.Object("Player").Transform;
        w.LookAt(sign).StepSeconds(2.9f);
        Assert.Null(player.Parent);
        w.StepSeconds(0.2f);
        Assert.Equal(place, player.Parent?.Object.Name);
        Assert.Equal(w.Object(place).Transform.Position, player.Position);
        Assert.True(w.Shown(shown));
        if (hidden.Length > 0) Assert.False(w.Shown(hidden));
        Assert.True(ViewComfort.Of(w.Runtime)!.Darkness(w.Runtime.Time) > 0, "a teleport fades through black");
    }
}
