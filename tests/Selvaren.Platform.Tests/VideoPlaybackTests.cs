/*
 * Plays a real film through VlcVideoService and checks preparation, decoded pixels, speed, end,
 * stop and error reporting. The tests drive the player by calling Poll in a loop, since its state
 * is observed between polls, and each wait has a time limit so a stuck player fails the test and
 * does not hang it. Rate and Gained turn the film clock into numbers that can be compared with the
 * wall clock.
 */
using System.Diagnostics;

namespace Selvaren.Platform.Tests;

/// <summary>A real libvlc playback of a sample film, decoded to memory, polled like the app's frame loop.</summary>
public sealed class VideoPlaybackTests : IDisposable
{
    /// <summary>
    /// The sample film's expected length, checked to within one frame at 25 frames a second, which
    /// is 0.04 seconds either way.
    /// </summary>
    private const double FilmSeconds = 10.0;
    private const double OneFrame = 1 / 25.0;
    private readonly MemoryLogForVideo log = new();
    private readonly VlcVideoService service;

    public VideoPlaybackTests() => service = new VlcVideoService(log, silent: true);

    public void Dispose() => service.Dispose();

    /// <summary>
    /// Walks up from the folder the tests run in until a parent contains assets/films with that
    /// name, so it works at whatever depth the build output lies.
    /// </summary>
    internal static string SampleFilm(string name)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var file = Path.Combine(dir.FullName, "assets", "films", name);
            if (File.Exists(file)) return file;
        }
        throw new FileNotFoundException("sample film not found above " + AppContext.BaseDirectory, name);
    }

    /// <summary>
    /// The condition is tested before the first poll, so a state already reached returns at once.
    /// On timeout the message carries the player's error, often the quickest clue to the cause.
    /// </summary>
    private static void PollUntil(IVideoPlayer player, Func<bool> condition, double seconds, string what)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > seconds) throw new Xunit.Sdk.XunitException($"gave up waiting for {what}; error: {player.Error}");
            player.Poll();
            Thread.Sleep(10);
        }
    }

    /// <summary>
    /// Film seconds per second, across a fixed amount of film. libvlc moves its clock in steps, so both
    /// ends are taken at the moment a step lands: where a step falls inside the span cannot skew it.
    /// </summary>
    private static double Rate(IVideoPlayer player, double filmSeconds)
    {
        var watch = Stopwatch.StartNew();
        // Passing the current time means that the next change of the clock is enough. The second
        // call then needs a step at least filmSeconds further on, and the division uses the
        // distance really covered, which may be a little more.
        var from = NextStep(player, watch, player.Time);
        var to = NextStep(player, watch, from.Film + filmSeconds);
        return (to.Film - from.Film) / (to.At - from.At).TotalSeconds;
    }

    private static (double Film, TimeSpan At) NextStep(IVideoPlayer player, Stopwatch watch, double past)
    {
        player.Poll();
        var start = player.Time;
        // Both conditions matter: the clock must have changed since this call began, so the moment
        // is that of a fresh step, and it must have reached the wanted film time. The 20-second
        // limit runs on the caller's watch, so both calls in Rate share it.
        while (player.Time == start || player.Time < past)
        {
            if (watch.Elapsed.TotalSeconds > 20) throw new Xunit.Sdk.XunitException($"the film clock stopped at {player.Time}; error: {player.Error}");
            Thread.Sleep(1);
            player.Poll();
        }
        return (player.Time, watch.Elapsed);
    }

    /// <summary>Film seconds gained over a stretch of polling.</summary>
    private static double Gained(IVideoPlayer player, double seconds)
    {
        player.Poll();
        var t0 = player.Time;
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < seconds)
        {
            player.Poll();
            Thread.Sleep(10);
        }
        player.Poll();
        return player.Time - t0;
    }

    [Fact]
    public void A_sample_film_prepares_with_its_length_draws_pictures_runs_twice_as_fast_at_speed_2_and_ends()
    {
        using var player = service.CreatePlayer(320, 180);
        var ends = 0;
        player.EndReached += () => ends++;
        Assert.False(player.IsPrepared);

        player.Play(SampleFilm("theatre-calm.mp4"));
        PollUntil(player, () => player.IsPrepared, 10, "the film to be prepared");
        Assert.Null(player.Error);
        Assert.InRange(player.Length, FilmSeconds - OneFrame, FilmSeconds + OneFrame);
        Assert.True(player.CanSetPlaybackSpeed);

        // Being prepared does not mean that pictures have arrived, so the test waits for the frame
        // serial to pass 3 before reading pixels.
        PollUntil(player, () => player.Frames.Serial > 3, 5, "decoded pictures");
        var layout = player.Frames.Layout;
        // Lock must be paired with Unlock, hence the finally. The pixels are copied into a managed
        // array while the lock is held.
        var pixels = player.Frames.Lock();
        try
        {
            Assert.NotEqual(IntPtr.Zero, pixels);
            var picture = new byte[layout.TotalBytes];
            System.Runtime.InteropServices.Marshal.Copy(pixels, picture, 0, picture.Length);
            // Starts at row 90 of 180 and takes one full pitch. More than 8 distinct byte values
            // there rule out a blank or single-colour buffer.
            var middleRow = picture.AsSpan(layout.Pitch * (layout.Height / 2), layout.Pitch).ToArray();
            Assert.True(middleRow.Distinct().Count() > 8, "the middle row of the picture is flat: nothing was decoded");
            // The film is blue: blue comes first in each pixel, red third.
            double Channel(int c) => Enumerable.Range(0, layout.Width * layout.Height).Average(p => picture[p * 4 + c]);
            var (b, r) = (Channel(0), Channel(2));
            Assert.True(b > r + 40, $"blue {b:0} red {r:0} do not hold a blue film in blue, green, red order");
        }
        finally
        {
            player.Frames.Unlock();
        }

        // Speed 1 or 3 falls well outside the band.
        var normal = Rate(player, 1.5);
        player.PlaybackSpeed = 2;
        var fast = Rate(player, 2.0);
        // Dividing by the rate measured at speed 1 cancels a general slowness of the machine; the
        // ideal result is 2.
        Assert.InRange(fast / normal, 1.55, 2.5);

        // At most the one clock step already on its way lands after the hold; playing on would gain a second.
        player.PlaybackSpeed = 0;
        Assert.InRange(Gained(player, 1.0), -0.01, 0.35);
        // Takes the player out of the hold and shortens the wait for the rest of the film.
        player.PlaybackSpeed = 3;

        PollUntil(player, () => ends > 0, 15, "the end of the film");
        // Keeps polling after the end, so that an end event raised more than once would be
        // counted.
        for (var i = 0; i < 10; i++) player.Poll();
        Assert.Equal(1, ends);
    }

    [Fact]
    public void Stop_ends_playing_forgets_the_film_and_raises_no_end_and_the_player_plays_again_after()
    {
        using var player = service.CreatePlayer(64, 36);
        var ends = 0;
        player.EndReached += () => ends++;
        player.Play(SampleFilm("theatre-calm.mp4"));
        // Waits for the clock to leave zero, so the zero time asserted after Stop is a real reset.
        PollUntil(player, () => player.IsPlaying && player.Time > 0, 10, "the film to play");

        player.Stop();
        // Gives a late end event the chance to surface before the count is compared with 0.
        for (var i = 0; i < 5; i++) player.Poll();
        Assert.Equal((false, false, 0.0, 0.0, 0), (player.IsPlaying, player.IsPrepared, player.Time, player.Length, ends));

        player.Play(SampleFilm("theatre-calm.mp4"));
        PollUntil(player, () => player.IsPlaying && player.IsPrepared, 10, "the film to play again");
        Assert.Null(player.Error);
    }

    [Fact]
    public void A_file_that_is_not_a_film_reports_an_error_and_never_ends_or_prepares()
    {
        var notAFilm = Path.Combine(Path.GetTempPath(), $"selvaren-not-a-film-{Guid.NewGuid():N}.mp4");
        File.WriteAllText(notAFilm, "this is text, not a film");
        try
        {
            // Declared inside the try, so the player is disposed before the finally block deletes
            // the file it was given.
            using var player = service.CreatePlayer(64, 36);
            player.Play(notAFilm);
            PollUntil(player, () => player.Error is not null, 10, "the error");
            Assert.False(player.IsPrepared);
        }
        finally
        {
            File.Delete(notAFilm);
        }
    }
}

internal sealed class MemoryLogForVideo : IDiagnosticLog
{
    public List<string> Lines { get; } = new();
    public void Log(string line)
    {
        // Serialises writers that may log from different threads. Code that reads Lines while a
        // player is running needs the same lock.
        lock (Lines) Lines.Add(line);
    }
}
