using System.Numerics;
using Selvaren.Desktop.Window;
using Selvaren.Engine;
using Selvaren.Testing;

namespace Selvaren.Desktop.Tests.Window;

/// <summary>Real clicks on the square's signs, sent to the real window by the X test extension.</summary>
[Collection(WindowCollection.Name)]
public sealed class WorldClickTests
{
    [WindowTheory]
    // The pointer arrives and clicks at once, or rests first; the dashboard sign learns its scene on enter.
    [InlineData("SignLandscape", 0, "otherlandscape")]
    [InlineData("SignDashboard", 0, "dashboard")]
    [InlineData("SignLandscape", 0.4, "otherlandscape")]
    public void An_instant_click_on_a_sign_selects_it(string sign, double rest, string scene)
    {
        using var w = TestWorld.WithAppScenes();
        w.Prefs.SetInt("SkipLearningScreenInt", 1);
        w.Load("everything").Step(2);
        var at = OnScreen(CameraView.Of(w.Object("Player").GetComponent<Camera>()!), w.Object(sign).Transform.WorldMatrix.Translation);
        using var click = XdoTool.WhenDrawn($"search --sync --onlyvisible --name Selvaren mousemove --window %1 {at.X:0} {at.Y:0} sleep {rest} click 1 sleep 0.5 mousemove 1279 719");
        Assert.Equal(0, WindowShell.Run(w.Runtime, click.Window()));
        click.AssertSent();
        Assert.Equal(scene, w.SceneName);
    }

    private static Vector2 OnScreen(CameraView view, Vector3 point)
    {
        var v = point - view.Position;
        var z = Vector3.Dot(v, view.Forward);
        var tan = MathF.Tan(view.FieldOfView * MathF.PI / 360f);
        var x = Vector3.Dot(v, view.Right) / z / (tan * 1280f / 720f);
        var y = Vector3.Dot(v, view.Up) / z / tan;
        return new Vector2((x + 1) / 2 * 1280, (1 - y) / 2 * 720);
    }
}
