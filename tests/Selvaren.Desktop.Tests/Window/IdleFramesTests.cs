/*
 * Checks when IdleFrames lets a frame be skipped. Each frame is boiled down to a stamp that is
 * handed to MustDraw: a changed stamp asks for drawing, an equal one does not until the skipped
 * time reaches LongestSkip. One test changes the stamp through a film's new picture, the other
 * keeps it fixed and lets only time pass.
 */
using System.Numerics;
using Selvaren.Desktop.Window;
using Selvaren.Engine;
using Selvaren.Testing;

namespace Selvaren.Desktop.Tests.Window;

public sealed class IdleFramesTests
{
    private const string FilmScene = """
        scene film
        mode 3d
        object Eye tag=MainCamera pos=0,1.7,0
          Camera fieldOfView=60
        object Film
          VideoPlayer width=64 height=36 url=film.mp4
        object Screen pos=0,1.9,-6
          VideoScreen player=Film kind=flat size=7.2
        """;

    /// <summary>
    /// Camera, pointer and window size are held fixed, so only the world can change the stamp.
    /// </summary>
    private static int Stamp(TestWorld w) =>
        IdleFrames.Stamp(w.Runtime, w.Runtime.Scene!, CameraView.Default, new Vector2(640, 360), 1280, 720);

    [Fact]
    public void A_playing_film_is_drawn_again_only_when_a_new_picture_arrives()
    {
        using var w = TestWorld.WithScenes(FilmScene).Load("film").Step();
        w.Get<VideoPlayer>("Film").Play();
        var film = w.Video.Playing!;
        film.Prepare(10);
        film.NewPicture();
        w.Step();
        var idle = new IdleFrames();
        Assert.True(idle.MustDraw(Stamp(w), 1 / 60f));

        // A 25 fps film under a 60 Hz loop: the frames between its pictures look the same.
        w.Step();
        Assert.False(idle.MustDraw(Stamp(w), 1 / 60f));
        w.Step();
        Assert.False(idle.MustDraw(Stamp(w), 1 / 60f));

        film.NewPicture();
        w.Step();
        Assert.True(idle.MustDraw(Stamp(w), 1 / 60f));
        Assert.False(idle.MustDraw(Stamp(w), 1 / 60f));
    }

    [Fact]
    public void A_still_frame_is_drawn_again_after_the_longest_skip()
    {
        using var w = TestWorld.WithScenes(FilmScene).Load("film").Step();
        var idle = new IdleFrames();
        var stamp = Stamp(w);
        Assert.True(idle.MustDraw(stamp, 0));
        // The elapsed times add up: half the longest skip is not enough, the second half reaches
        // it.
        Assert.False(idle.MustDraw(stamp, (float)IdleFrames.LongestSkip / 2));
        Assert.True(idle.MustDraw(stamp, (float)IdleFrames.LongestSkip / 2));
    }
}
