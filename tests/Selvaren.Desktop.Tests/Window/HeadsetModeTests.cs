using System.Numerics;
using Raylib_cs;
using Selvaren.Desktop.Window;
using Selvaren.Platform;
using Selvaren.Testing;

namespace Selvaren.Desktop.Tests.Window;

/// <summary>Headset mode in the window: two eye views through the lenses, each with the reticle at its centre.</summary>
[Collection(WindowCollection.Name)]
public sealed class HeadsetModeTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("selvaren-headset-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private const string Fixture = """
        scene fixture
        mode 3d
        env sky=#203040 ground=none
        object Eye tag=MainCamera pos=0,0,5
          Camera
        object Middle pos=0,0,0
          Shape kind=Box color=#c81e1e size=1,1,1
          Collider
        object Left pos=-2.5,0,0
          Shape kind=Box color=#1e1ec8 size=1,1,1
        """;

    private static bool Red(Color c) => c.R > 120 && c.G < 60 && c.B < 60;
    private static bool Blue(Color c) => c.B > 120 && c.R < 60 && c.G < 60;
    private static bool White(Color c) => c is { R: 255, G: 255, B: 255 };
    private static bool Black(Color c) => c is { R: 0, G: 0, B: 0 };

    [WindowFact]
    public void The_stereo_view_shows_both_eyes_side_by_side_with_the_reticle_at_each_centre()
    {
        using var w = TestWorld.WithScenes(Fixture).Load("fixture");
        var path = Path.Combine(folder, "stereo.png");
        Assert.Equal(0, WindowShell.Run(w.Runtime, new WindowOptions(path, 5, Headset: true)));
        var p = Picture.Load(path);
        Assert.True(w.Platform.Xr.HeadsetOn);

        // Each eye sees the red box round its own centre, and the blue one to its left.
        Assert.True(p.Count(270, 310, 370, 410, Red) > 4000, "no box at the left eye's centre");
        Assert.True(p.Count(910, 310, 1010, 410, Red) > 4000, "no box at the right eye's centre");
        Assert.True(p.Count(0, 250, 320, 470, Blue) > 500 && p.Count(640, 250, 960, 470, Blue) > 500, "the left box is missing from an eye");
        // The two eyes see from two places, so their pictures are not the same.
        Assert.True(LeftRightDiffer(p), "both eyes see the same picture");
        // The lenses leave black corners and a black seam between the eyes.
        Assert.True(Black(p[3, 3]) && Black(p[1276, 716]) && Black(p[640, 40]), "no lens outline");
        // The gaze rests on the middle box; the reticle dot sits at each eye's centre.
        Assert.Equal("Middle", w.Runtime.Pointer.Target?.Name);
        Assert.True(p.Count(318, 358, 323, 363, White) >= 16, "no reticle at the left eye's centre");
        Assert.True(p.Count(958, 358, 963, 363, White) >= 16, "no reticle at the right eye's centre");
        Assert.True(p.Count(600, 320, 680, 400, White) == 0, "a reticle in the middle of the screen");
    }

    private static bool LeftRightDiffer(Picture p)
    {
        var differ = 0;
        for (var y = 200; y < 520; y += 4)
            for (var x = 100; x < 540; x += 4)
                if (!p[x, y].Equals(p[x + 640, y])) differ++;
        return differ > 20;
    }

    [Fact]
    public void A_right_turn_of_the_head_faces_right_and_recentering_faces_ahead_again()
    {
        var look = new HeadLook();
        look.TurnByPixels(new Vector2(90f / HeadLook.DegreesPerPixel, 0));
        var turned = look.Apply(CameraView.Default).Forward;
        Assert.Equal(1f, turned.X, 3);
        look.TurnByKeys(0, 1, 10f);
        Assert.Equal(HeadLook.MaxPitch, look.Pitch);
        look.Recenter();
        Assert.Equal(-1f, look.Apply(CameraView.Default).Forward.Z, 5);
    }
}
