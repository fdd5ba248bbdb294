using System.Diagnostics;
using Raylib_cs;
using Selvaren.Desktop.Drawing;
using Selvaren.Desktop.Tests.Window;
using Selvaren.Desktop.Window;
using Selvaren.Engine;
using Selvaren.Testing;

namespace Selvaren.Desktop.Tests.Text;

/// <summary>
/// Hebrew, Arabic and emoji typed into a field of the real window with real key events: the field
/// keeps every character, and what the window draws holds no "?" where they are.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class TextScreenshotTests : IDisposable
{
    private const string Typed = "שלום مرحبا 😀👍";
    private const string Screen = """
        scene texts
        mode 2d
        object Canvas
          Canvas
          object Title
            Label text="Type your name" fontSize=28
          object Field
            InputField placeholder="Your name" fontSize=24
          object Question
            Label text="?" fontSize=24
        """;

    private readonly string folder = Directory.CreateTempSubdirectory("selvaren-text-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [WindowFact]
    public void Typed_hebrew_arabic_and_emoji_are_drawn_shaped_right_to_left_with_no_question_marks()
    {
        using var w = TestWorld.WithScenes(Screen).Load("texts");
        var shot = Path.Combine(folder, "typed.png");
        // The field's box, as the window lays out this screen.
        using var fonts = new FontBook();
        var view = new ScreenView(new UiPainter(fonts, new WrapCache(fonts)), new ColumnLayout(new WrapCache(fonts)), w.Runtime.Scroll);
        view.Layout(w.Runtime.Scene!, 1280, 720);
        var field = view.Boxes.Single(b => b.Control.Object.Name == "Field").Rect;
        var question = view.Boxes.Single(b => b.Control.Object.Name == "Question").Rect;
        // Each character gets a key of its own before the window opens: xdotool then presses that key
        // instead of rebinding a spare one per character, which a busy machine can race and lose.
        BindKeys(Typed);
        // xdotool type takes the rest of its line as text, so each step is its own command.
        // The typing starts once the window has drawn its first frames, however long a busy machine takes to open it.
        using var typing = XdoTool.WhenDrawnShell($"xdotool search --sync --onlyvisible --name Selvaren >/dev/null && sleep 0.5 && xdotool mousemove {(int)(field.X + 30)} {(int)(field.Y + field.H / 2)} click 1 && sleep 0.3 && " +
            $"xdotool type --delay 150 '{Typed}' && xdotool mousemove 1279 719");
        Assert.Equal(0, WindowShell.Run(w.Runtime, typing.Picture(shot)));
        typing.AssertSent();

        Assert.Equal(Typed, w.Get<InputField>("Field").Text);
        var shaped = fonts.Shaped(Typed, false)!;
        Assert.True(shaped.RightToLeft);
        Assert.False(shaped.HasMissingGlyph, "a character of the typed text has no glyph in any font");

        var p = Picture.Load(shot);
        var inner = field.Inset(FieldGeometry.Inset);
        var ink = Ink(p, (int)field.X + 4, (int)field.Y + 4, (int)field.Right - 4, (int)field.Bottom - 4);
        Assert.NotEmpty(ink);
        // Right to left, the line sits against the field's right edge and is as wide as it was shaped.
        var (left, right) = (ink.Min(i => i.X), ink.Max(i => i.X));
        var width = shaped.Width * 24;
        Assert.InRange(right, inner.Right - 6, inner.Right + 3);
        Assert.InRange(right - left, width - 12, width + 4);
        // The "?" the label draws is nowhere in the field.
        // Only the mark's solid core is looked for, so a shift of a fraction of a pixel still matches.
        var mark = Ink(p, (int)question.X, (int)question.Y, (int)question.Right, (int)question.Bottom, darkerThan: 200);
        Assert.NotEmpty(mark);
        Assert.False(Contains(ink, mark), "the field shows a question mark");
    }

    private static void BindKeys(string text)
    {
        var keycode = 200;
        var bindings = text.EnumerateRunes().Where(r => r.Value > 0x7F).Distinct()
            .Select(r => $"-e \"keycode {keycode++} = U{r.Value:X4}\"");
        using var xmodmap = Process.Start(new ProcessStartInfo("sh", ["-c", "xmodmap " + string.Join(' ', bindings)]) { RedirectStandardError = true })
            ?? throw new InvalidOperationException("xmodmap could not be started");
        xmodmap.WaitForExit();
        Assert.True(xmodmap.ExitCode == 0, "xmodmap failed: " + xmodmap.StandardError.ReadToEnd());
    }

    private static HashSet<(int X, int Y)> Ink(Picture p, int x0, int y0, int x1, int y1, int darkerThan = 450)
    {
        var set = new HashSet<(int, int)>();
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
                if (p[x, y] is var c && c.R + c.G + c.B < darkerThan) set.Add((x, y));
        return set;
    }

    /// <summary>Whether the shape of <paramref name="mark"/> appears anywhere in <paramref name="ink"/>, pixel for pixel.</summary>
    private static bool Contains(HashSet<(int X, int Y)> ink, HashSet<(int X, int Y)> mark)
    {
        var (mx, my) = (mark.Min(m => m.X), mark.Min(m => m.Y));
        var shape = mark.Select(m => (m.X - mx, m.Y - my)).ToList();
        foreach (var (x, y) in ink)
        {
            var hits = shape.Count(s => ink.Contains((x + s.Item1, y + s.Item2)));
            if (hits == shape.Count) return true;
        }
        return false;
    }
}
