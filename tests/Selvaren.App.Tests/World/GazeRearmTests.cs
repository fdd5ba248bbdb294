using System.Numerics;
using Selvaren.Testing;
using Ray = Selvaren.Engine.Ray;

namespace Selvaren.App.Tests.World;

/// <summary>After a jump of the view, a resting pointer does not select what happens to lie under it.</summary>
public class GazeRearmTests
{
    // Two scenes, each with a sign at the same spot that leads to the other.
    private static string Scene(string name, string other) => $"""
        scene {name}
        object Sign pos=0,0,-3
          Collider size=2,2,0.1
          changeScene
          on enter self:changeScene.MouseHoverChangeScene "{other}"
          on exit self:changeScene.MouseExit
        object Corner pos=5,0,-3
          Collider size=1,1,0.1
        """;

    private static readonly Ray AtSign = new(Vector3.Zero, -Vector3.UnitZ);
    private static readonly Ray AtSignMoved = new(Vector3.Zero, Vector3.Normalize(new Vector3(0.01f, 0, -1)));

    private static TestWorld Worlds()
    {
        var w = TestWorld.WithScenes(Scene("north", "south"), Scene("south", "north")).Load("north");
        w.Runtime.Pointer.UseRay();
        w.Runtime.Pointer.Ray = AtSign;
        return w;
    }

    [Fact]
    public void A_resting_pointer_does_not_bounce_between_two_scenes_until_it_moves()
    {
        using var w = Worlds();
        w.Step();
        // The first scene of the run is a jump too: a move makes the sign count.
        w.Runtime.Pointer.Ray = AtSignMoved;
        w.StepUntilScene("south", maxFrames: 60 * 4);

        w.StepSeconds(10);
        Assert.Equal("south", w.SceneName);
        Assert.Equal(["north", "south"], w.Runtime.Scenes.History);

        w.Runtime.Pointer.Ray = AtSign;
        w.StepUntilScene("north", maxFrames: 60 * 4);
    }

    [Fact]
    public void Leaving_the_held_sign_and_coming_back_counts()
    {
        using var w = Worlds();
        w.Step();
        w.StepSeconds(5);
        Assert.Equal("north", w.SceneName);

        w.Runtime.Pointer.Ray = new Ray(Vector3.Zero, Vector3.Normalize(new Vector3(5, 0, -3)));
        w.Step(2);
        w.Runtime.Pointer.Ray = AtSign;
        w.StepUntilScene("south", maxFrames: 60 * 4);
    }

    [Fact]
    public void A_teleport_holds_the_sign_under_the_pointer_until_it_moves()
    {
        using var w = Worlds();
        w.Runtime.Pointer.Ray = AtSignMoved;
        w.Step();
        // The view jumps forwards a metre, still onto the sign, and rests.
        w.Runtime.Pointer.Ray = AtSign with { Origin = new Vector3(0, 0, -1) };
        w.StepSeconds(5);
        Assert.Equal("north", w.SceneName);

        w.Runtime.Pointer.Ray = AtSignMoved with { Origin = new Vector3(0, 0, -1) };
        w.StepUntilScene("south", maxFrames: 60 * 4);
    }

    [Fact]
    public void A_click_on_the_held_sign_selects_it_with_what_its_enter_tells_it()
    {
        // A resting pointer waits for a move, but a click is a choice: the sign learns its scene on enter.
        using var w = Worlds();
        w.Step(3);
        Assert.Equal("north", w.SceneName);
        w.Runtime.Pointer.Refresh();
        w.Runtime.Pointer.Click();
        w.Step();
        Assert.Equal("south", w.SceneName);
    }
}
