using Selvaren.Engine;
using Selvaren.Testing;

namespace Selvaren.Journeys;

/// <summary>A person walks from the start screen into the world and moves between areas by looking at signs.</summary>
public class WorldJourneyTests
{
    private static Transform? CameraParent(TestWorld w) => w.Runtime.FindByTag("MainCamera")!.Transform.Parent;

    [Fact]
    public void From_the_dashboard_into_the_world_and_between_areas_by_gaze()
    {
        using var w = TestWorld.WithAppScenes().Load("start").Step();
        w.Press("ToDashboard").Step();
        Assert.Equal("dashboard", w.SceneName);

        w.Press("EnterWorld").Step(2);
        Assert.Equal("everything", w.SceneName);
        Assert.Equal("targetTrainingPos", CameraParent(w)?.Object.Name);

        // A 5-second sign: 4.9 s is not enough, the full look is.
        w.LookAt("SignTrainingToSquare").StepSeconds(4.9f);
        Assert.Equal("targetTrainingPos", CameraParent(w)?.Object.Name);
        w.StepSeconds(0.2f).LookAway().Step();
        Assert.Equal("targetMainSmall", CameraParent(w)?.Object.Name);
        Assert.True(w.Shown("Main"));
        Assert.False(w.Shown("TrainingLevel"));
        Assert.Equal(1, w.Prefs.GetInt("SkipLearningScreenInt"));

        // From the square to the smoking hospital, and the choice survives a restart of the world.
        w.LookAt("SignHospitalSmoking").StepSeconds(5.1f).LookAway().Step();
        Assert.Equal("targethospital0", CameraParent(w)?.Object.Name);
        Assert.True(w.Shown("welcome"));
        w.Load("dashboard").Step().Press("EnterWorld").Step(2);
        Assert.Equal("targetMainSmall", CameraParent(w)?.Object.Name);
    }

    [Fact]
    public void A_click_completes_a_sign_at_once()
    {
        using var w = TestWorld.WithAppScenes().Load("everything").Step();
        w.LookAt("SignTrainingToSquare").Step();
        w.Runtime.Pointer.Click();
        w.Step();
        Assert.Equal("targetMainSmall", CameraParent(w)?.Object.Name);
    }
}
