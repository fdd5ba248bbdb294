/*
 * Drives the real world scene by gaze alone and follows the player by the object it is parented
 * to. Each test sets its preferences before loading "everything", since they decide where the
 * player starts, then looks at a sign or vehicle long enough to trigger it and checks the new
 * seat. Rides are judged by position, by the Carried flag or by the seat they end in.
 */
using System.Numerics;
using Selvaren.App.World;
using Selvaren.Testing;

namespace Selvaren.Journeys;

/// <summary>In the real world scene a person teleports to the vehicles, rides a buggy and comes back by gaze alone.</summary>
public class VehicleJourneyTests
{
    /// <summary>
    /// Null when the player has no parent. A seat check therefore proves reparenting, not that the
    /// player has moved.
    /// </summary>
    private static string? Seat(TestWorld w) => w.Object("Player").Transform.Parent?.Object.Name;

    [Fact]
    public void Teleport_to_the_vehicles_ride_the_buggy_round_and_go_back_to_the_square()
    {
        using var w = TestWorld.WithAppScenes();
        // With this set, the world opens at the square instead of the training area.
        w.Prefs.SetInt("SkipLearningScreenInt", 1);
        w.Load("everything").Step();
        w.LookAt("SignVehicles").StepSeconds(3.1f).LookAway().Step();
        Assert.Equal("VehiclesView", Seat(w));

        w.LookAt("RingBuggy").StepSeconds(2.1f).LookAway();
        Assert.Equal("RingBuggySeat", Seat(w));
        var start = w.Object("Player").Transform.Position;
        w.StepSeconds(4f);
        var moved = Vector3.Distance(start, w.Object("Player").Transform.Position);
        // This is straight-line distance, so a curved ride counts for less than its path: 8 to
        // 16.5 units in 4 seconds is about 2 to 4.1 a second.
        Assert.InRange(moved, 8f, 16.5f);
        Assert.True(ViewComfort.Of(w.Runtime)!.Carried);

        // A look down at the buggy stops it after its stop delay; the viewer stays in the seat.
        w.LookAt("RingBuggy").Step().LookAway().StepSeconds(1.1f);
        var stoppedAt = w.Object("Player").Transform.Position;
        w.StepSeconds(1f);
        Assert.Equal(stoppedAt, w.Object("Player").Transform.Position);
        Assert.False(ViewComfort.Of(w.Runtime)!.Carried);

        w.LookAt("VehiclesBack").StepSeconds(5.1f).LookAway().Step();
        Assert.Equal("targetMainSmall", Seat(w));
    }

    [Fact]
    public void The_blue_buggy_drives_the_viewer_back_to_the_square()
    {
        using var w = TestWorld.WithAppScenes();
        w.Prefs.SetInt("SkipLearningScreenInt", 1);
        w.Load("everything").Step();
        w.LookAt("SignVehicles").StepSeconds(3.1f).LookAway().Step();
        w.LookAt("SquareBuggy").StepSeconds(2.1f).LookAway();
        Assert.Equal("SquareBuggySeat", Seat(w));
        // The limit is 1800 frames, or 30 seconds at 60 frames a second.
        w.StepUntil(() => Seat(w) == "targetMainSmall", "the buggy to reach the square", maxFrames: 60 * 30);
        Assert.True(w.Shown("signs"));
    }

    [Fact]
    public void The_pulpit_rides_up_the_tower_to_the_top_platform()
    {
        using var w = TestWorld.WithAppScenes();
        w.Prefs.SetString("nextscene", "phobia");
        w.Prefs.SetString("behaviour", "heights");
        w.Prefs.SetInt("stage", 1);
        w.Load("everything").Step();
        Assert.Equal("targetPhobias1", Seat(w));
        Assert.False(w.Shown("PulpitCar"));
        w.LookAt("PulpitSign").StepSeconds(3.1f).LookAway().Step();
        Assert.Equal("PulpitSeat", Seat(w));
        Assert.True(w.Shown("PulpitCar") && w.Shown("PulpitHint"));
        w.LookAt("PulpitCar").StepSeconds(2.5f).LookAway();
        w.StepUntil(() => Seat(w) == "targetPhobias3", "the pulpit to reach the top", maxFrames: 60 * 20);
        Assert.False(w.Shown("PulpitCar"));
        // The car is hidden by now, but the object can still be looked up and keeps its transform.
        Assert.Equal(new Vector3(9.5f, 5.2f, -90.5f), w.Object("PulpitCar").Transform.Position);
    }
}
