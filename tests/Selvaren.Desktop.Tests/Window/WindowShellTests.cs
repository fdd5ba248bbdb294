/*
 * Runs the real window loop for a few frames over scenes loaded into a TestWorld and judges the
 * result by pixels, exit code, frame count and log. Picture tests go through Shoot, which has
 * WindowShell save a PNG into a temporary folder and loads it back. Checks count pixels of a
 * colour inside a rectangle rather than compare whole images, so small changes in shading or text
 * smoothing do not fail them. Rectangles assume a 1280 by 720 window, and their right and bottom
 * edges are exclusive.
 */
using Raylib_cs;
using Selvaren.Desktop.Drawing;
using Selvaren.Desktop.Window;
using Selvaren.Testing;

namespace Selvaren.Desktop.Tests.Window;

/// <summary>
/// Sharing one collection with the other window tests keeps xunit from running them in parallel
/// with these.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WindowShellTests : IDisposable
{
    /// <summary>
    /// xunit builds a new instance for each test case, so every case gets its own folder and file
    /// names cannot clash.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("selvaren-window-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// The exit code is checked before loading, so a failed run is reported as such and not as a
    /// missing file.
    /// </summary>
    private Picture Shoot(TestWorld w, string name, bool headset = false, int frames = 5, bool pointerAtCentre = false)
    {
        var path = Path.Combine(folder, name + ".png");
        Assert.Equal(0, WindowShell.Run(w.Runtime, new WindowOptions(path, frames, headset, PointerAtCentre: pointerAtCentre)));
        return Picture.Load(path);
    }

    [WindowTheory]
    [InlineData("start", true)]
    [InlineData("dashboard", true)]
    [InlineData("register", false)]   // a form: white fields, its one button not usable yet
    public void A_screen_is_a_centred_column_with_its_controls(string scene, bool buttons)
    {
        using var w = TestWorld.WithAppScenes().Load(scene);
        var p = Shoot(w, scene);
        Assert.Equal((1280, 720), (p.Width, p.Height));
        Assert.Equal(Palette.Letterbox, p[20, 360]);
        Assert.Equal(Palette.Letterbox, p[1260, 360]);
        // Text is drawn smoothed, so a screen of words and buttons has many shades.
        Assert.True(p.DistinctColours() > 60, $"{scene}: only {p.DistinctColours()} colours");
        // The bytes widen to int before the addition, so c.R + 60 cannot wrap round. The rectangle
        // covers only the middle 420 columns, leaving the letterbox out.
        var blue = p.Count(430, 0, 850, 720, c => c.B > c.R + 60);
        var white = p.Count(430, 0, 850, 720, c => c is { R: 255, G: 255, B: 255 });
        if (buttons) Assert.True(blue > 5000, $"{scene}: no buttons drawn ({blue} blue pixels)");
        else Assert.True(white > 50_000, $"{scene}: no fields drawn ({white} white pixels)");
    }

    [WindowFact]
    public void The_world_and_the_screens_look_different_from_each_other()
    {
        using var start = TestWorld.WithAppScenes().Load("start");
        using var dashboard = TestWorld.WithAppScenes().Load("dashboard");
        using var world = TestWorld.WithAppScenes().Load("everything");
        var a = Shoot(start, "start");
        var b = Shoot(dashboard, "dashboard");
        var c = Shoot(world, "everything");
        Assert.True(c.DistinctColours() > 500, $"the world has only {c.DistinctColours()} colours");
        Assert.True(a.DifferenceFrom(b) > 0.01, "start and dashboard look alike");
        // Two screens share most of their pixels, so 1% is enough to tell them apart; the world
        // must differ from a screen in over half.
        Assert.True(a.DifferenceFrom(c) > 0.5, "the world looks like a screen");
    }

    private const string Fixture = """
        scene fixture
        mode 3d
        env sky=#203040 ground=none
        object Eye tag=MainCamera pos=0,0,5
          Camera
        object Middle
          Shape kind=Box color=#808080
          Collider
        object RedBox pos=-3,0,0 rot=0,30,0
          Shape kind=Box color=#ff2020
        object BlueBall pos=3,0,0
          Shape kind=Sphere color=#2040ff
        object Post pos=-1.6,-1.2,0
          Shape kind=Cylinder color=#20c020 size=0.5,1,0.5
        object Spike pos=1.6,-1.2,0
          Shape kind=Cone color=#ffcc00 size=0.6,1,0.6
        object Sign pos=0,1.5,0
          Canvas space=world width=400 height=100 worldWidth=2 background=#ffffff
          object Text
            Label text="READ ME" fontSize=40 bold=true color=#000000 align=center height=68
        """;

    /// <summary>
    /// Lighting darkens the shapes, so these tests accept a range of brightness: #ff2020 still
    /// counts as red at 40% strength (102, 13, 13). The sky must match its setting exactly, and its
    /// own colour passes none of the other four.
    /// </summary>
    private static bool Red(Color c) => c.R > 90 && c.G < 40 && c.B < 40;
    private static bool Blue(Color c) => c.B > 90 && c.R < 40;
    private static bool Green(Color c) => c.G > 70 && c.R < 40 && c.B < 40;
    private static bool Yellow(Color c) => c.R > 90 && c.G > 60 && c.B < 30;
    private static bool Sky(Color c) => c is { R: 0x20, G: 0x30, B: 0x40 };

    [WindowFact]
    public void Shapes_signs_and_the_reticle_are_drawn_where_the_scene_puts_them()
    {
        using var w = TestWorld.WithScenes(Fixture).Load("fixture");
        var p = Shoot(w, "fixture", pointerAtCentre: true);

        // The corner lies outside every shape, so it shows the bare sky.
        Assert.True(Sky(p[5, 5]), $"sky is {p[5, 5]}");
        // 5 m away a metre spans 2 / (5 tan 30) of the half-height: about 125 px.
        Assert.True(p.Count(246, 340, 286, 380, Red) > 1400, "the red box is missing");
        // The ball's centre falls at 640 + 3 × 125, about column 1014; 1400 of the 1600 pixels
        // around it must be blue.
        Assert.True(p.Count(994, 340, 1034, 380, Blue) > 1400, "the ball is missing");
        // Centred 1.2 m below the view's middle and 1 m tall, the post spans about rows 447 to
        // 572. Rows 540 to 560 must therefore be green and rows 400 to 430 still sky.
        Assert.True(p.Count(430, 540, 450, 560, Green) > 350, "the post does not stand on its centre");
        Assert.True(p.Count(430, 400, 450, 430, Sky) > 550, "the post reaches above its top");
        Assert.True(p.Count(830, 530, 850, 560, Yellow) > 500, "the cone is missing");
        // The sign: black letters on white, upright and readable from the camera's side.
        var white = p.Count(520, 150, 760, 200, c => c.R > 240 && c.G > 240 && c.B > 240);
        var ink = p.Count(520, 150, 760, 200, c => c.R < 60 && c.G < 60 && c.B < 60);
        Assert.True(white > 4000 && ink > 500, $"sign: {white} white and {ink} dark pixels");

        // With the pointer held at the centre of the view it rests on the box and shows a dot there.
        Assert.Equal("Middle", w.Runtime.Pointer.Target?.Name);
        Assert.Equal(new Color(255, 255, 255, 255), p[640, 360]);
    }

    [WindowFact]
    public void A_picture_that_cannot_be_written_fails_the_run_and_leaves_no_file()
    {
        using var w = TestWorld.WithAppScenes().Load("start");
        var blocked = Path.Combine(folder, "file");
        // A plain file stands where the picture's folder should be, so nothing can be written
        // beneath it.
        File.WriteAllText(blocked, "not a folder");
        var path = Path.Combine(blocked, "shot.png");
        Assert.Equal(1, WindowShell.Run(w.Runtime, new WindowOptions(path, 2)));
        Assert.False(File.Exists(path));
        // Only the blocking file remains, so the failed run left no partial picture beside it.
        Assert.Single(Directory.GetFiles(folder));
    }

    [WindowFact]
    public void Frames_without_a_picture_step_the_runtime_that_many_times()
    {
        using var w = TestWorld.WithAppScenes().Load("start");
        // The difference is measured because loading may already have advanced the count.
        var before = w.Runtime.Time.FrameCount;
        Assert.Equal(0, WindowShell.Run(w.Runtime, new WindowOptions(null, 4)));
        Assert.Equal(before + 4, w.Runtime.Time.FrameCount);
        Assert.Contains(w.Log.Lines, l => l.StartsWith("Window closed after 4 frames", StringComparison.Ordinal));
    }
}
