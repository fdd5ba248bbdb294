using System.Numerics;
using Selvaren.App.Core;
using Selvaren.Desktop.Drawing;
using Selvaren.Desktop.Input;
using Selvaren.Engine;
using Selvaren.Testing;

namespace Selvaren.Desktop.Tests.Layout;

/// <summary>
/// The status line at the window's foot never covers a control of a 2D screen: at the window's sizes, with a
/// message of one line and of two, scrolled anywhere, no control can be pressed through the line and every
/// one can be scrolled fully into view above it.
/// </summary>
public sealed class StatusLineClearanceTests
{
    private static readonly (int W, int H)[] WindowSizes = [(1280, 720), (1024, 600), (800, 480), (1920, 1080), (420, 800)];
    private static readonly string[] Messages = ["Saved", FailureTexts.Unreachable];

    public static TheoryData<string> Screens()
    {
        using var w = TestWorld.WithAppScenes();
        var data = new TheoryData<string>();
        foreach (var name in w.Runtime.Library.Names.Order(StringComparer.Ordinal))
            if (w.Runtime.Library.Find(name)!.Mode == "2d") data.Add(name);
        return data;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void No_control_lies_under_the_status_line(string scene)
    {
        using var fonts = new FontBook();
        var wraps = new WrapCache(fonts);
        using var w = TestWorld.WithAppScenes();
        w.Prefs.SetInt("dbuserid", 7);
        w.Load(scene).Step(3);
        // Later steps may move on from a screen that opens another (the reset, the loading screen).
        var active = w.Runtime.Scene!;
        var view = new ScreenView(new UiPainter(fonts, wraps), new ColumnLayout(wraps), w.Runtime.Scroll);
        foreach (var (width, height) in WindowSizes)
            foreach (var message in Messages)
            {
                w.Runtime.Status.Confirm(message);
                var column = ScreenView.ColumnFor(width, height);
                view.StatusHeight = StatusBar.HeightFor(wraps, w.Runtime.Status, column.W);
                var line = new UiRect(column.X, height - view.StatusHeight, column.W, view.StatusHeight);
                var at = $"{scene} at {width}x{height} with \"{message}\"";
                view.Layout(active, width, height);
                for (var scroll = 0f; ; scroll += view.Column.H / 3)
                {
                    view.ScrollBy(scroll - view.Scroll);
                    view.Layout(active, width, height);
                    NothingPressedThrough(view, line, $"{at}, scrolled {view.Scroll}");
                    if (view.Scroll >= view.ContentHeight - view.Column.H) break;
                }
                EachScrollsClear(view, active, width, height, line, at);
            }
    }

    /// <summary>A tap anywhere on the line over a control changes nothing on the screen.</summary>
    private static void NothingPressedThrough(ScreenView view, UiRect line, string at)
    {
        foreach (var (control, box) in view.Boxes.ToArray())
        {
            if (!UiRules.TakesInput(control) || !UiRules.Interactable(control)) continue;
            var top = MathF.Max(box.Y, line.Y);
            var bottom = MathF.Min(box.Bottom, line.Bottom);
            if (bottom <= top || box.Right <= line.X || box.X >= line.Right) continue;
            var clicks = 0;
            if (control is Button b) b.OnClick.Add(() => clicks++);
            var before = Value(control);
            var state = new UiState();
            var frame = new InputFrame().Tap(new Vector2(box.X + box.W / 2, (top + bottom) / 2));
            new UiInput(state).Update(view.Boxes, view.Column.Bottom, TestWorld.Frame, frame);
            Assert.True(clicks == 0 && Value(control) == before && state.Focused is null && state.Open is null,
                $"{control.Object.Name} was pressed through the status line: {at}");
        }
    }

    private static string Value(Control c) => c switch
    {
        Toggle t => t.IsOn.ToString(),
        Slider s => s.Value.ToString(System.Globalization.CultureInfo.InvariantCulture),
        Dropdown d => d.Value.ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => "",
    };

    /// <summary>Every control that fits in the view can be scrolled to lie wholly above the line.</summary>
    private static void EachScrollsClear(ScreenView view, Scene active, int width, int height, UiRect line, string at)
    {
        var names = view.Boxes.Where(b => UiRules.TakesInput(b.Control)).Select(b => b.Control).ToList();
        foreach (var control in names)
        {
            var box = view.Boxes.First(b => b.Control == control).Rect;
            if (box.H > view.Column.H) continue;
            view.ScrollIntoView(box, view.Column.Bottom);
            view.Layout(active, width, height);
            box = view.Boxes.First(b => b.Control == control).Rect;
            Assert.True(box.Bottom <= line.Y && box.Y >= 0, $"{control.Object.Name} ({box.Y}..{box.Bottom}) cannot be scrolled above the line at {line.Y}: {at}");
        }
    }
}
