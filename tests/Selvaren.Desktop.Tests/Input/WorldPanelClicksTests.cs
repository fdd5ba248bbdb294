/*
 * Checks that a ray pressed at a panel standing in the 3D world reaches the button drawn at that
 * spot. The scene binds each button to a Recorder, so a press is judged both by the returned flag
 * and by the calls recorded. The last test asks for the panel point directly, with the panel
 * behind the ray.
 */
using System.Numerics;
using Selvaren.Desktop.Drawing;
using Selvaren.Desktop.Input;
using Selvaren.Desktop.Tests.Layout;
using Selvaren.Engine;
using Selvaren.Testing;

namespace Selvaren.Desktop.Tests.Input;

public sealed class WorldPanelClicksTests
{
    // A 2 m wide panel 5 m ahead, turned half-way to face the viewer at an angle; two buttons stacked.
    private const string World = """
        scene w
        object Sink
          Recorder
        object Board pos=0,1,-5 rot=0,30,0
          Canvas space=world width=200 height=100 worldWidth=2 padding=0 spacing=0
          object Top
            Button text="top" height=50
            on click Sink:Recorder.Named "top"
          object Bottom
            Button text="bottom" height=50
            on click Sink:Recorder.Named "bottom"
        object Hidden pos=0,1,-3 hidden
          Canvas space=world width=200 height=100 worldWidth=2
          object Never
            Button text="never"
            on click Sink:Recorder.Named "hidden"
        """;

    /// <summary>
    /// The panel is 2 m by 1 m, from 200 by 100 units. At v 0.25 the point is 25 units down, inside
    /// the top button's 50; at 0.75 it is 75 down, in the bottom one. At u 1.3 it lies 1.6 m from
    /// the centre, past the 1 m half-width.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.25f, "top")]
    [InlineData(0.5f, 0.75f, "bottom")]
    [InlineData(1.3f, 0.5f, null)]
    public void A_click_presses_the_button_drawn_where_the_ray_meets_the_panel(float u, float v, string? pressed)
    {
        using var w = TestWorld.WithScenes(typeof(Recorder).Assembly, World).Load("w");
        var board = w.Object("Board").Transform;
        // The point on the panel at (u, v) of its size, v down, in world space.
        var local = new Vector3((u - 0.5f) * 2, (0.5f - v) * 1, 0);
        var target = Vector3.Transform(local, board.WorldMatrix);
        var eye = new Vector3(0, 1.7f, 0);
        var clicks = new WorldPanelClicks(new ColumnLayout(new WrapCache(new FixedWidthText())));

        var hit = clicks.Press(w.Runtime.Scene!, new Ray(eye, Vector3.Normalize(target - eye)));

        Assert.Equal(pressed is not null, hit);
        // Comparing the whole list also proves the hidden panel, which stands nearer the viewer,
        // recorded nothing.
        Assert.Equal(pressed is null ? [] : ["named:" + pressed], w.Get<Recorder>("Sink").calls);
    }

    [Fact]
    public void A_panel_behind_the_viewer_is_not_hit()
    {
        using var w = TestWorld.WithScenes(typeof(Recorder).Assembly, World).Load("w");
        var canvas = w.Get<Canvas>("Board");
        // The ray's line passes through the board's centre at (0, 1, -5), but it points towards
        // +Z, so only its direction rules out a hit.
        Assert.Null(WorldPanelClicks.PanelPoint(canvas, new Ray(new Vector3(0, 1, 0), Vector3.UnitZ), out _));
    }
}

/// <summary>Records the operations its bindings call.</summary>
public sealed class Recorder : Component
{
    public readonly List<string> calls = new();
    public void Named(string name) => calls.Add("named:" + name);
}
