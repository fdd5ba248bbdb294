using Selvaren.Testing;

namespace Selvaren.App.Tests.World;

/// <summary>The world's frame step allocates nothing, with every gaze target idle and with one armed.</summary>
public class FrameAllocationTests
{
    [Theory]
    [InlineData(null)]
    [InlineData("SignTraining")]
    [InlineData("FountainSpout")]
    public void A_frame_of_the_world_allocates_nothing(string? lookedAt)
    {
        using var w = TestWorld.WithAppScenes();
        w.Prefs.SetInt("SkipLearningScreenInt", 1);
        w.Load("everything").Step(30).StepUntilQuiet();
        if (lookedAt is not null) w.LookAt(lookedAt);
        w.Step(20);
        var before = GC.GetAllocatedBytesForCurrentThread();
        w.Step(120);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
