/*
 * Points the viewer at objects and compares their Shape colours before, during and after the look.
 * Each test builds its own TestWorld, aims with LookAt or LookAway and then calls Step, so a
 * colour is read only after a frame has run. Two tests vary one small scene text; the last uses
 * the app's own scenes.
 */
using Selvaren.Engine;
using Selvaren.Testing;

namespace Selvaren.App.Tests.World;

/// <summary>The pointer highlight: tints a selectable object for as long as the pointer rests on it.</summary>
public class SelectionHighlightTests
{
    /// <summary>
    /// Only Ball carries the Selectable tag. Rock has a Shape and a Collider too, so looking at it
    /// shows that an untagged object keeps its green.
    /// </summary>
    private const string Scene = """
        scene pick
        object Ball tag=Selectable
          Shape kind=Sphere color=#ff0000
          Collider shape=Sphere
        object Rock pos=2,0,0
          Shape kind=Sphere color=#00ff00
          Collider shape=Sphere
        object Selection
          Selectionmanager_s highlightColor=#ffff00
        """;

    [Fact]
    public void A_selectable_object_is_tinted_while_pointed_at_and_gets_its_own_colour_back()
    {
        using var w = TestWorld.WithScenes(Scene).Load("pick").Step();
        var ball = w.Get<Shape>("Ball");
        w.LookAt("Ball").Step();
        Assert.Equal(Rgba.Parse("#ffff00"), ball.color);
        w.Step(3);
        Assert.Equal(Rgba.Parse("#ffff00"), ball.color);
        w.LookAt("Rock").Step();
        Assert.Equal(Rgba.Parse("#ff0000"), ball.color);
        Assert.Equal(Rgba.Parse("#00ff00"), w.Get<Shape>("Rock").color);
    }

    [Theory]
    [InlineData("", "#ff0000")]
    [InlineData(" defaultColor=#0000ff", "#0000ff")]
    public void The_highlight_gives_way_to_the_default_colour_when_one_is_set(string setting, string restored)
    {
        // An empty setting leaves the scene as it is, so Ball returns to its red; with a blue
        // defaultColor it ends blue instead.
        using var w = TestWorld.WithScenes(Scene.Replace("highlightColor=#ffff00", "highlightColor=#ffff00" + setting)).Load("pick").Step();
        w.LookAt("Ball").Step();
        Assert.Equal(Rgba.Parse("#ffff00"), w.Get<Shape>("Ball").color);
        w.LookAway().Step();
        Assert.Equal(Rgba.Parse(restored), w.Get<Shape>("Ball").color);
    }

    [Fact]
    public void The_world_highlights_its_fountain()
    {
        using var w = TestWorld.WithAppScenes();
        w.Prefs.SetInt("SkipLearningScreenInt", 1);
        w.Load("everything").Step();
        var spout = w.Get<Shape>("FountainSpout");
        var own = spout.color;
        w.LookAt("FountainSpout").Step();
        Assert.NotEqual(own, spout.color);
        w.LookAway().Step();
        Assert.Equal(own, spout.color);
    }
}
