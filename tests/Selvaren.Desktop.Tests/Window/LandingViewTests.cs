/*
 * Loads the whole world with the preferences that lead to one area, then measures its panels by
 * projection alone, without opening a window. InView turns the world canvases into screen boxes
 * through Project, and the test keeps those within reading distance. Covered then compares the
 * boxes in pairs, and Labels finds the writing whose height in pixels is worked out from font
 * size, panel scale and depth. Faults are gathered in a list, so one run reports them together.
 */
using System.Numerics;
using Selvaren.Desktop.Window;
using Selvaren.Engine;
using Selvaren.Testing;

namespace Selvaren.Desktop.Tests.Window;

/// <summary>
/// What a person sees on arriving in each area of the world, in a 1280x720 window: the panels in view do
/// not cover one another, and their writing is large enough to read.
/// </summary>
public sealed class LandingViewTests
{
    private const float Width = 1280, Height = 720;
    // Below this many pixels a line of text is a smudge at this window size (9-10 px still reads).
    private const float SmallestReadableText = 9;
    // Panels further than this are scenery (the square seen from afar), not meant to be read, and a near
    // sign may stand in front of them as any object does.
    private const float ReadingDistance = 20;

    /// <summary>
    /// Depth is measured along the view direction, in world units. The edges are pixels with y
    /// growing downwards, so Top is the smaller number.
    /// </summary>
    private sealed record Panel(Canvas Canvas, float Depth, float Left, float Top, float Right, float Bottom)
    {
        public float Area => (Right - Left) * (Bottom - Top);
        public string Name => Canvas.Object.Name;
    }

    /// <summary>
    /// First the preferences as key=value pairs parted by semicolons, then the way to go after
    /// loading: empty to stay, or "press" or "look" and an object's name.
    /// </summary>
    public static TheoryData<string, string> Arrivals() => new()
    {
        { "SkipLearningScreenInt=0", "" },
        { "SkipLearningScreenInt=1", "" },
        { "SkipLearningScreenInt=1", "press ChatButton" },
        { "SkipLearningScreenInt=0", "look TrainingToVehicles" },
        { "nextscene=phobia;behaviour=heights;stage=1", "" },
        { "nextscene=phobia;behaviour=heights;stage=2", "" },
        { "nextscene=phobia;behaviour=heights;stage=3", "" },
        { "nextscene=phobia;behaviour=sharks", "" },
        { "nextscene=tip", "" },
        { "nextscene=hospital;behaviour=smoking;stage=0", "" },
        { "nextscene=hospital;behaviour=smoking;stage=1", "" },
        { "nextscene=hospital;behaviour=smoking;stage=2", "" },
        { "nextscene=hospital;behaviour=smoking;stage=3", "" },
        { "nextscene=hospital;behaviour=alcohol;stage=0", "" },
        { "nextscene=hospital;behaviour=alcohol;stage=1", "" },
        { "nextscene=hospital;behaviour=alcohol;stage=2", "" },
        { "nextscene=hospital;behaviour=alcohol;stage=3", "" },
    };

    [Theory, MemberData(nameof(Arrivals))]
    public void On_arrival_the_panels_in_view_stand_apart_and_read(string keys, string way)
    {
        using var w = TestWorld.WithAppScenes();
        // These two keys are stored as integers and the others as strings, so a new numeric key
        // has to be named here as well.
        foreach (var pair in keys.Split(';').Select(k => k.Split('=')))
            if (pair[0] is "stage" or "SkipLearningScreenInt") w.Prefs.SetInt(pair[0], int.Parse(pair[1]));
            else w.Prefs.SetString(pair[0], pair[1]);
        w.Load("everything").Step(3);
        var from = w.Object("Player").Transform.Parent;
        if (way.Split(' ') is ["press", var button]) w.Press(button).Step(3);
        if (way.Split(' ') is ["look", var sign]) w.LookAt(sign).StepSeconds(4).LookAway().Step(3);
        // A new parent proves that the press or the look moved the player; without this check the
        // test could measure the starting area a second time and pass.
        if (way.Length > 0) Assert.NotSame(from, w.Object("Player").Transform.Parent);
        var view = CameraView.Of(w.Object("Player").GetComponent<Camera>()!);
        var panels = InView(w, view).Where(p => p.Depth <= ReadingDistance).ToList();
        Assert.NotEmpty(panels);

        var faults = new List<string>();
        // Starting j at i + 1 takes each pair once and never sets a panel against itself. Up to 3%
        // of overlap is let through.
        for (var i = 0; i < panels.Count; i++)
            for (var j = i + 1; j < panels.Count; j++)
                if (Covered(panels[i], panels[j]) is > 0.03f and var share)
                    faults.Add($"{panels[i].Name} and {panels[j].Name} overlap by {share:P0} of the smaller");
        foreach (var p in panels)
            foreach (var label in Labels(p.Canvas.Object).Where(l => l.text.Length > 0))
            {
                // Font units become world units, then a share of the height visible at that depth.
                // For example size 24 on a canvas 800 wide and 2 across in the world is 0.06; at
                // depth 5 with a 60 degree field 5.77 is visible, giving 7.5 pixels, which is a
                // fault.
                var pixels = label.fontSize * p.Canvas.worldWidth / p.Canvas.width / (p.Depth * TanHalf(view) * 2) * Height;
                if (pixels < SmallestReadableText)
                    faults.Add($"{label.Object.Name} on {p.Name}: \"{label.text}\" is {pixels:0.0} px high");
            }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>
    /// Dividing by 360 instead of 180 halves the angle while turning it into radians: 60 degrees
    /// gives tan 30, about 0.577.
    /// </summary>
    private static float TanHalf(CameraView view) => MathF.Tan(view.FieldOfView * MathF.PI / 360f);

    /// <summary>The world panels shown in front of the camera whose centre lies in the picture, as screen boxes.</summary>
    private static IEnumerable<Panel> InView(TestWorld w, CameraView view)
    {
        foreach (var o in w.Runtime.AllObjects())
        {
            if (!o.ActiveInHierarchy || o.GetComponent<Canvas>() is not { space: "world" } canvas) continue;
            var m = canvas.Transform.WorldMatrix;
            // The world height follows from the canvas's own proportions: 800x600 at a world width
            // of 2 is 1.5 high, so half is (1, 0.75).
            var half = new Vector2(canvas.worldWidth / 2, canvas.worldWidth * canvas.height / canvas.width / 2);
            var centre = Project(view, Vector3.Transform(Vector3.Zero, m));
            if (centre is not { } c || c.X < 0 || c.X > Width || c.Y < 0 || c.Y > Height) continue;
            var corners = new[] { new Vector2(-1, -1), new Vector2(1, -1), new Vector2(1, 1), new Vector2(-1, 1) }
                .Select(k => Project(view, Vector3.Transform(new Vector3(k * half, 0), m))).ToList();
            // A corner behind the eye or too near has no place on screen, so the panel gets no box
            // and is left out.
            if (corners.Any(k => k is null)) continue;
            var xs = corners.Select(k => k!.Value.X).ToList();
            var ys = corners.Select(k => k!.Value.Y).ToList();
            var depth = Vector3.Dot(Vector3.Transform(Vector3.Zero, m) - view.Position, view.Forward);
            yield return new Panel(canvas, depth, xs.Min(), ys.Min(), xs.Max(), ys.Max());
        }
    }

    private static Vector2? Project(CameraView view, Vector3 point)
    {
        var v = point - view.Position;
        var z = Vector3.Dot(v, view.Forward);
        if (z < 0.1f) return null;
        var tan = TanHalf(view);
        // Both results run from -1 to 1 across the picture; the width's share is larger by the
        // aspect, 16 / 9.
        var x = Vector3.Dot(v, view.Right) / z / (tan * Width / Height);
        var y = Vector3.Dot(v, view.Up) / z / tan;
        return new Vector2((x + 1) / 2 * Width, (1 - y) / 2 * Height);
    }

    /// <summary>How much of the smaller panel's box the other covers, on screen.</summary>
    private static float Covered(Panel a, Panel b)
    {
        var w = MathF.Min(a.Right, b.Right) - MathF.Max(a.Left, b.Left);
        var h = MathF.Min(a.Bottom, b.Bottom) - MathF.Max(a.Top, b.Top);
        // Two 100x100 boxes shifted by 90 pixels share 10 * 100 of 10000, so the result is 0.1.
        // Boxes that only touch give 0.
        return w <= 0 || h <= 0 ? 0 : w * h / MathF.Min(a.Area, b.Area);
    }

    /// <summary>
    /// Walks down the children; an inactive one is dropped with everything beneath it. A label on
    /// the starting object itself is not returned.
    /// </summary>
    private static IEnumerable<Label> Labels(SceneObject o) =>
        o.Transform.Children.Select(c => c.Object).Where(c => c.ActiveInHierarchy)
            .SelectMany(c => (c.GetComponent<Label>() is { } l ? [l] : Array.Empty<Label>()).Concat(Labels(c)));
}
