using Selvaren.App.World;
using Selvaren.Testing;

namespace Selvaren.App.Tests.World.Travel;

/// <summary>The two kinds of path: enumerated point sequences and the followers that share them.</summary>
public class PathSequenceTests
{
    private static string Scene(string type, int points) => $$"""
        scene paths
        object Route
          MovementPath PathType={{type}} PathSequence={{string.Join(",", Enumerable.Range(0, points).Select(i => "P" + (char)('A' + i)))}}
        {{string.Concat(Enumerable.Range(0, points).Select(i => $"object P{(char)('A' + i)} pos={i * 10},0,0\n"))}}
        """;

    [Theory]
    [InlineData("linear", 3, "PA PB PC PB PA PB PC")]
    [InlineData("loop", 3, "PA PB PC PA PB PC PA")]
    [InlineData("linear", 1, "PA PA PA")]
    [InlineData("loop", 2, "PA PB PA PB")]
    public void A_path_gives_its_points_in_order(string type, int points, string expected)
    {
        using var w = TestWorld.WithScenes(Scene(type, points)).Load("paths").Step();
        var sequence = w.Get<MovementPath>("Route").GetNextPathPoint();
        var seen = new List<string>();
        for (var i = 0; i < expected.Split(' ').Length; i++)
        {
            Assert.True(sequence.MoveNext());
            seen.Add(sequence.Current.Object.Name);
        }
        Assert.Equal(expected, string.Join(' ', seen));
    }

    [Fact]
    public void A_path_without_points_ends_at_once_and_its_follower_logs_and_stays()
    {
        using var w = TestWorld.WithScenes("""
            scene empty
            object Route
              MovementPath
            object Walker pos=3,0,0
              FollowPath MyPath=Route Speed=5
            object Lost pos=4,0,0
              FollowPath Speed=5
            """).Load("empty").Step(30);
        Assert.False(w.Get<MovementPath>("Route").GetNextPathPoint().MoveNext());
        Assert.Equal(3f, w.Object("Walker").Transform.Position.X);
        Assert.Equal(4f, w.Object("Lost").Transform.Position.X);
        Assert.Contains("A path must have points in it to follow", w.Log.Lines);
        Assert.Contains("Movement Path cannot be null, I must have a path to follow.", w.Log.Lines);
    }

    [Fact]
    public void Two_followers_on_one_path_advance_the_same_current_point()
    {
        using var w = TestWorld.WithScenes("""
            scene shared
            object Route
              MovementPath PathType=loop PathSequence=PA,PB,PC
            object PA pos=0,0,0
            object PB pos=2,0,0
            object PC pos=4,0,0
            object First
              FollowPath MyPath=Route Speed=4
            object Second
              FollowPath MyPath=Route Speed=4
            """).Load("shared").Step();
        var route = w.Get<MovementPath>("Route");
        // Both start on A; each one's arrival moves the shared index on, so the first heads for B and the second for C.
        Assert.Equal(2, route.movingTo);
        // The first reaches B at 0.5 s and advances the shared point past C to A, so it turns back
        // while the second goes on to C; on paths of their own both would head for C.
        w.StepSeconds(0.75f);
        Assert.InRange(w.Object("First").Transform.Position.X, 0.8f, 1.2f);
        Assert.InRange(w.Object("Second").Transform.Position.X, 2.8f, 3.2f);
    }

    [Fact]
    public void Lerp_follower_slows_as_it_nears_and_move_towards_does_not()
    {
        using var w = TestWorld.WithScenes("""
            scene ease
            object Route
              MovementPath PathSequence=PA,PB
            object PA pos=0,0,0
            object PB pos=10,0,0
            object Straight
              FollowPath MyPath=Route Speed=2
            object Eased
              FollowPath MyPath=Route Type=LerpTowards Speed=2
            """).Load("ease").Step();
        // Both reach A on their first point and then head for B (the shared index moved on).
        w.StepSeconds(1f);
        var straight1 = w.Object("Straight").Transform.Position.X;
        var eased1 = w.Object("Eased").Transform.Position.X;
        w.StepSeconds(1f);
        Assert.Equal(straight1 * 2, w.Object("Straight").Transform.Position.X, 1);
        Assert.True(w.Object("Eased").Transform.Position.X - eased1 < eased1, "the eased follower covers less in the second second");
    }
}

/// <summary>The movers that need no look: the eagle, the walkers, and the marker that follows an animal.</summary>
public class WandererTests
{
    [Fact]
    public void The_eagle_flies_straight_ahead_and_the_marker_follows_the_named_animal_along_its_path()
    {
        using var w = TestWorld.WithScenes("""
            scene wild
            object Player tag=MainCamera
              Camera
            object Trail
              EditorPathScript
              object T0 pos=0,0,0
              object T1 pos=10,0,0
              object T2 pos=10,0,10
            object Camel pos=0,0,0
              moveonPath PathToFollow=Trail speed=2
            object Eagle pos=0,30,0
              eaglemove movementSpeed=5
            object Ride pos=50,0,50
              Followtheanimal pathName="Trail" speed=2 player=Player seat=Seat
              object Seat pos=0,2,0
            """).Load("wild").Step();
        w.StepSeconds(2f);
        var eagle = w.Object("Eagle").Transform;
        Assert.Equal((0f, 30f), (eagle.Position.X, eagle.Position.Y));
        Assert.InRange(eagle.Position.Z, -10.2f, -9.9f);
        var ride = w.Get<Followtheanimal>("Ride");
        ride.MouseHoverChangeScene("Camel");
        w.Step();
        // The next frame the marker stands where the camel is, carrying the viewer, and walks on behind it.
        Assert.Equal(w.Object("Camel").Transform.Position.X, w.Object("Ride").Transform.Position.X, 0);
        Assert.Equal("Seat", w.Object("Player").Transform.Parent?.Object.Name);
        Assert.False(ride.mousehover);
        var at = w.Object("Ride").Transform.Position;
        w.StepSeconds(1f);
        Assert.InRange(System.Numerics.Vector3.Distance(at, w.Object("Ride").Transform.Position), 1.5f, 2.1f);
    }
}
